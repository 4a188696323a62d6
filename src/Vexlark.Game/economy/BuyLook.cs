using Vexlark.Engine;

namespace Vexlark.Game.Economy;

/// <summary>
/// The two looks of a button that spends gems: live (its own full colour, glowing) while the gems
/// cover the price, dead (dimmed grey) while they do not. One pair for every such button, so a
/// player learns once what a button they can pay for looks like.
/// </summary>
public sealed class BuyLook
{
    public readonly Material Live, Dead;

    public BuyLook(Material live, Material dead) => (Live, Dead) = (live, dead);

    public Material For(bool affordable) => affordable ? Live : Dead;

    public bool IsLive(UIImage button) => button.Material == Live;

    /// <summary>Gives the button and its caption the look for <paramref name="affordable"/>.</summary>
    public void Apply(UIImage? button, UIText? caption, bool affordable)
    {
        var shown = For(affordable);
        if (button != null) button.Material = shown;
        if (caption != null) caption.Material = shown;
    }
}
