using Vexlark.Engine;

namespace Vexlark.Game.Frontend;

/// <summary>
/// A label that names the control the player uses: "{TAP}" and "{BACK}" in its words become what a
/// finger, the keyboard or a gamepad does for them, and change when the player changes device. The
/// three wordings are made once; a frame only compares the device.
/// </summary>
public sealed class DevicePrompt : Component
{
    public const string Tap = "{TAP}";
    public const string Back = "{BACK}";

    private readonly string[] _byDevice = new string[3];
    private UIText? _text;
    private InputDevice _shown;

    /// <summary>Words with the device's name in place of each placeholder.</summary>
    public static string Say(string words, InputDevice device) => words
        .Replace(Tap, device switch { InputDevice.Keyboard => Texts.PressSpace, InputDevice.Gamepad => Texts.PressA, _ => Texts.Tap })
        .Replace(Back, device == InputDevice.Gamepad ? Texts.Start : Texts.Esc);

    public static bool Names(string words) => words.Contains(Tap) || words.Contains(Back);

    /// <summary>Sets the words of <paramref name="text"/>, shown as the pointer says them until another device is used.</summary>
    public void Speak(UIText text, string words)
    {
        _text = text;
        for (int d = 0; d < _byDevice.Length; d++) _byDevice[d] = Say(words, (InputDevice)d);
        _shown = InputDevice.Pointer;
        text.Text = _byDevice[0];
    }

    // A label shown again says at once what the device used meanwhile does.
    public override void OnEnable() => Update();

    public override void Update()
    {
        var device = Input.LastDevice;
        if (_text == null || device == _shown) return;
        _shown = device;
        _text.Text = _byDevice[(int)device];
    }
}
