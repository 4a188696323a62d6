/*
 * Builds the title screen's camera, sky and two text labels, then waits for a tap. Build is
 * registered with the runtime under Name and puts a TapToLevel on the title object. That component
 * polls the pointer in Update and loads Level1Scene by its name.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;

namespace Vexlark.Game.Scenes;

/// <summary>
/// "GameScene": a title card over the night sky. A tap (or a press of its button) goes to "Level1".
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    public static void Register(Runtime rt) => rt.RegisterScene(Name, Build);

    public static void Build(Runtime rt)
    {
        // The time scale is set to 1 so that the scene runs at normal speed even after one that
        // slowed or stopped time.
        rt.Time.TimeScale = 1f;
        rt.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Palette.Night;
        var sky = rt.CreateObject("Sky").AddComponent<SpriteRenderer>();
        sky.Sprite = SceneKit.Art("sky");
        sky.SortingOrder = -30;
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = rt.CreateObject("Title", canvas);
        title.Transform.LocalPosition = new Vector2(0, 300);
        title.Transform.Size = new Vector2(900, 200);
        var t = title.AddComponent<UIText>();
        t.Text = Texts.Vexlark;
        t.FontSize = 170;
        t.Color = Palette.Cyan;
        var hint = rt.CreateObject("Hint", canvas);
        hint.Transform.LocalPosition = new Vector2(0, -200);
        hint.Transform.Size = new Vector2(900, 100);
        var ht = hint.AddComponent<UIText>();
        ht.Text = Texts.TapToPlay;
        ht.FontSize = 64;
        ht.Color = Palette.Magenta;
        title.AddComponent<TapToLevel>();
    }

    /// <summary>Goes to the play scene on the first tap.</summary>
    private sealed class TapToLevel : Component
    {
        public override void Update()
        {
            // The press is tested without its position, so a tap anywhere counts.
            if (Input.PointerDown) Runtime.LoadScene(Scenes.Level1Scene.Name);
        }
    }
}
