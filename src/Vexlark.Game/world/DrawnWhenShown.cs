using Vexlark.Engine;
using Vexlark.Game.Art;

namespace Vexlark.Game.World;

/// <summary>
/// Gives renderers and images under an object their pictures the first time the object is shown,
/// so a world nobody plays in, or a screen nobody opens, is never drawn at all.
/// </summary>
public sealed class DrawnWhenShown : Component
{
    public readonly List<(Component Target, string Sprite)> pieces = new();
    private bool _drawn;

    public override void OnEnable()
    {
        if (_drawn) return;
        _drawn = true;
        foreach (var (target, name) in pieces)
        {
            if (!ArtLibrary.Shared.TryGet(name, out var sprite))
            {
                LogLine($"No picture named \"{name}\" for {target.Name}.");
                continue;
            }
            if (target is SpriteRenderer r) r.Sprite = sprite;
            else if (target is UIImage img) img.Sprite = sprite;
        }
    }
}
