using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;
using Vexlark.Game.Sound;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes;

/// <summary>
/// The small vocabulary scene sections build with: plain objects, sprites, canvas groups, images,
/// labels, buttons and triggers, each placed under a parent at a local position.
/// </summary>
public sealed class SceneKit
{
    public readonly Runtime Rt;

    /// <summary>The whole canvas, in canvas units.</summary>
    public static readonly Vector2 FullScreen = new(Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight);

    public SceneKit(Runtime rt) => Rt = rt;


    /// <summary>A generated sprite by name; plain white when the art library has none of that name.</summary>
    public static Sprite Art(string name) => ArtLibrary.Find(name);

    public static Sprite[] Frames(Func<int, string> name, int count)
    {
        var frames = new Sprite[count];
        for (int i = 0; i < count; i++) frames[i] = Art(name(i));
        return frames;
    }

    /// <summary>A generated sound by name; null (silence) when there is none.</summary>
    public static AudioClip? Clip(string name)
    {
        if (SoundLibrary.Shared.TryGet(name, out var c)) return c;
        MissingAssets.Note("sound", name, "it stays silent");
        return null;
    }

    public GameObject Obj(string name, GameObject? parent, Vector2 pos, bool active = true)
    {
        var go = Rt.CreateObject(name, parent, active);
        go.Transform.LocalPosition = pos;
        return go;
    }

    public SpriteRenderer SpriteObj(string name, GameObject? parent, Vector2 pos, string sprite, int order, Color? color = null, Vector2? scale = null)
    {
        var go = Obj(name, parent, pos);
        if (scale is { } s) go.Transform.LocalScale = s;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Art(sprite);
        r.SortingOrder = order;
        r.Color = color ?? Color.White;
        return r;
    }

    /// <summary>A trigger box with a contact tag.</summary>
    public GameObject Trigger(string name, string tag, Vector2 pos, Vector2 size, GameObject parent)
    {
        var go = Obj(name, parent, pos);
        go.Tag = tag;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    /// <summary>A UI group (no graphic) placed on the canvas.</summary>
    public GameObject Group(string name, GameObject parent, Vector2 pos, Vector2 size, bool active = true)
    {
        var go = Obj(name, parent, pos, active);
        go.Transform.Size = size;
        return go;
    }

    public UIImage Image(string name, GameObject parent, Vector2 pos, Vector2 size, string sprite, Color? color = null)
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        var img = go.AddComponent<UIImage>();
        img.Sprite = Art(sprite);
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A full-screen tint on the canvas, hidden at first.</summary>
    public GameObject Overlay(string name, GameObject canvas, Color color, float alpha)
    {
        var img = Image(name, canvas, Vector2.Zero, FullScreen, "white", color.WithAlpha(alpha));
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    public UIText Label(string name, GameObject parent, Vector2 pos, Vector2 size, string text, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        var t = go.AddComponent<UIText>();
        t.Text = text;
        // Words that name a control ("{TAP}", "{BACK}") follow the device the player uses.
        if (DevicePrompt.Names(text)) go.AddComponent<DevicePrompt>().Speak(t, text);
        t.FontSize = fontSize;
        t.Color = color ?? Palette.White;
        t.Align = align;
        return t;
    }

    /// <summary>A button with its neon frame, a label, and the hold/idle squish of menu buttons.</summary>
    public Button MakeButton(string name, GameObject parent, Vector2 pos, Vector2 size, string text, string sprite = "button")
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        var img = go.AddComponent<UIImage>();
        img.Sprite = Art(sprite);
        var b = go.AddComponent<Button>();
        if (text.Length > 0) ButtonText(Label(name + "Label", go, Vector2.Zero, size, text, Math.Min(64f, size.Y * 0.42f), Palette.White));
        var clips = go.AddComponent<ClipPlayer>();
        clips.AddClip(IdleClip);
        clips.AddClip(HoldClip);
        go.AddComponent<buttonAnim>();
        return b;
    }

    // A clip is only read as it plays, so every menu button shares these two (a scene has over a hundred buttons).
    private static readonly AnimationClip IdleClip = new("setblue_idle", 0.25f) { Loop = true, Curve = Scale(1f) };
    private static readonly AnimationClip HoldClip = new("setblue_hold", 0.25f) { Loop = true, Curve = Scale(0.9f) };

    /// <summary>
    /// A button's words, outlined in ink: white on the bright pink of a button reads at under 3:1, the
    /// outline gives each glyph a dark edge to stand on.
    /// </summary>
    public static UIText ButtonText(UIText label)
    {
        label.OutlineColor = Palette.Ink;
        return label;
    }

    /// <summary>A menu button with an icon at its left end and its text in the room beside it.</summary>
    public Button MakeIconButton(string name, GameObject parent, Vector2 pos, Vector2 size, string icon, string text)
    {
        var b = MakeButton(name, parent, pos, size, "");
        float iconSize = size.Y * 0.55f, left = -size.X / 2f + size.Y * 0.5f;
        Image(name + "Icon", b.GameObject, new Vector2(left, 0f), new Vector2(iconSize, iconSize), icon);
        // The text keeps clear of the button's rounded right end, where the frame's line runs.
        float textLeft = left + iconSize * 0.6f, textRight = size.X / 2f - size.Y * 0.3f;
        ButtonText(Label(name + "Label", b.GameObject, new Vector2((textLeft + textRight) / 2f, 0f), new Vector2(textRight - textLeft, size.Y),
            text, Math.Min(64f, size.Y * 0.42f), Palette.White));
        return b;
    }

    /// <summary>
    /// A button that acts when its press state ends: the state squishes, its exit hook calls the menu,
    /// and the menu then plays <paramref name="pressClip"/>, the zoom that follows the press.
    /// </summary>
    public Button MakePressButton(string name, GameObject parent, Vector2 pos, Vector2 size, string text, StateBehaviour hook,
        string pressClip = "button_pressed", string sprite = "button")
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        go.AddComponent<UIImage>().Sprite = Art(sprite);
        var b = go.AddComponent<Button>();
        if (text.Length > 0) ButtonText(Label(name + "Label", go, Vector2.Zero, size, text, Math.Min(80f, size.Y * 0.45f), Palette.White));
        var ctrl = new AnimatorController(name + " press");
        ctrl.AddState("Normal", new AnimationClip("normal", 1f) { Loop = true });
        var pressed = ctrl.AddState(PressMove.PressedState, new AnimationClip("pressed", T.PressSquishSeconds) { Curve = Squish });
        pressed.Behaviours.Add(hook);
        ctrl.AddTransition(PressMove.PressedState, "Normal", 1f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = ctrl;
        var clips = go.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip(pressClip, T.PressClipSeconds) { Curve = PressPop });
        clips[pressClip]!.Speed = T.PressClipSpeed;
        var move = go.AddComponent<PressMove>();
        move.animator = animator;
        b.OnClick.Add(() => animator.Play(PressMove.PressedState));
        return b;
    }

    private static Action<GameObject, float> Scale(float s) => (go, _) => go.Transform.LocalScale = new Vector2(s, s);

    /// <summary>Down to 85 % and back: the press state of a button.</summary>
    private static void Squish(GameObject go, float t)
    {
        float s = 1f - 0.15f * MathF.Sin(t * MathF.PI);
        go.Transform.LocalScale = new Vector2(s, s);
    }

    /// <summary>A pop outwards that settles: the zoom after a press.</summary>
    private static void PressPop(GameObject go, float t)
    {
        float s = 1f + 0.12f * MathF.Sin(t * MathF.PI) * (1f - t);
        go.Transform.LocalScale = new Vector2(s, s);
    }
}
