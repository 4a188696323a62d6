using Vexlark.Engine;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Frontend;

/// <summary>Prompts name the control the player uses, on the real scene's labels.</summary>
public class DevicePromptTests
{
    public static TheoryData<InputDevice, string, string> Wordings => new()
    {
        { InputDevice.Pointer, "ESC ALSO RESUMES", "TAP TO HOP AND FIRE" },
        { InputDevice.Keyboard, "ESC ALSO RESUMES", "PRESS SPACE TO HOP AND FIRE" },
        { InputDevice.Gamepad, "START ALSO RESUMES", "PRESS (A) TO HOP AND FIRE" },
    };

    [Theory]
    [MemberData(nameof(Wordings))]
    public void A_prompt_says_what_the_device_in_use_does(InputDevice device, string pauseHint, string firstPageTitle)
    {
        var run = new Level1Run();
        run.MenuReady();
        run.Rt.Input.LastDevice = device;
        run.Frames(1);
        // Hidden labels take the device's words when they show; shown ones at the next frame.
        run.Named("PauseHint").Transform.Parent!.GameObject.SetActive(true);
        run.Named("TutorialPage1").SetActive(true);
        run.Frames(1);
        Assert.Equal(pauseHint, run.Named("PauseHint").GetComponent<UIText>()!.Text);
        Assert.Equal(firstPageTitle, run.Named("TutorialPage1Title").GetComponent<UIText>()!.Text);

        run.Rt.Input.LastDevice = InputDevice.Pointer;
        run.Frames(1);
        Assert.Equal("TAP TO HOP AND FIRE", run.Named("TutorialPage1Title").GetComponent<UIText>()!.Text);
    }
}
