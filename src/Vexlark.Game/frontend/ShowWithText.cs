using Vexlark.Engine;

namespace Vexlark.Game.Frontend;

/// <summary>Shows its object's graphic only while a label has text (the gem icon beside the "+ N" count).</summary>
public sealed class ShowWithText : Component
{
    public UIText? text;
    private Graphic? _graphic;

    public override void Awake() => _graphic = GetComponent<Graphic>();

    public override void LateUpdate()
    {
        if (_graphic != null && text != null) _graphic.Enabled = text.Text.Length > 0;
    }
}
