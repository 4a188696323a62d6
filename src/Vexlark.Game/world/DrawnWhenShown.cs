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
                MissingAssets.Note("sprite", name, $"{target.Name} keeps its picture");
                continue;
            }
            if (target is SpriteRenderer r) r.Sprite = sprite;
            else if (target is UIImage img) img.Sprite = sprite;
        }
    }
}

/// <summary>
/// Starts drawing pictures a screen may show next on a worker thread the first time the screen
/// opens (the skins it lists, the worlds it offers), so pressing one later does not wait for it.
/// </summary>
public sealed class DrawAhead : Component
{
    /// <summary>Chooses what to draw, on the game thread; the work it returns runs on a worker.</summary>
    public Func<PreferenceStore, Action>? plan;
    private bool _started;

    public override void OnEnable()
    {
        if (_started || plan == null) return;
        _started = true;
        var work = plan(Prefs);
        Task.Run(work);
    }
}
