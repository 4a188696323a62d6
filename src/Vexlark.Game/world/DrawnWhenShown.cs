using Vexlark.Engine;
using Vexlark.Game.Art;

namespace Vexlark.Game.World;

/// <summary>
/// Gives a world's renderers their sprites the first time the world is shown, so a world nobody
/// plays in is never drawn at all.
/// </summary>
public sealed class DrawnWhenShown : Component
{
    public readonly List<(SpriteRenderer Renderer, string Sprite)> pieces = new();
    private bool _drawn;

    public override void OnEnable()
    {
        if (_drawn) return;
        _drawn = true;
        foreach (var (renderer, sprite) in pieces)
            if (ArtLibrary.Shared.TryGet(sprite, out var s)) renderer.Sprite = s;
            else LogLine($"The world has no picture named \"{sprite}\".");
    }
}
