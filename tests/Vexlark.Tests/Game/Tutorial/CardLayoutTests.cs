using Vexlark.Desktop;
using Vexlark.Engine;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Tutorial;

/// <summary>Each tutorial card as the window draws it: its words stand between the picture and the footnote, on neither.</summary>
public class CardLayoutTests
{
    public static TheoryData<string> Cards() => new()
    {
        "TutorialPage1", "TutorialPage2", "TutorialPage3", "TutorialPage4", "TutorialPage5",
        "TutorialHitPrompt", "TutorialCityPrompt", "TutorialPowerUpPrompt",
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_words_of_a_card_stand_between_its_picture_and_its_footnote(string card)
    {
        var run = new Level1Run();
        var body = run.Named(card + "Body").GetComponent<UIText>()!;
        var picture = run.Named(card + "Frame").GetComponent<UIImage>()!.CanvasRect;
        var hint = run.Named(card + "Hint").GetComponent<UIText>()!;
        // The window's font draws a block of lines centred on the label: one size for the first line, a line's spacing for each further one.
        float Block(UIText t) => t.FontSize * (1f + (t.Text.Count(c => c == '\n')) * GlyphFont.LineSpacing);
        float bodyTop = body.Transform.Position.Y + Block(body) / 2f, bodyBottom = body.Transform.Position.Y - Block(body) / 2f;
        float hintTop = hint.Transform.Position.Y + Block(hint) / 2f;
        Assert.True(bodyTop <= picture.Y, $"{card}: its words reach {bodyTop:0}, over its picture's lower edge at {picture.Y:0}");
        Assert.True(bodyBottom >= hintTop, $"{card}: its words reach down to {bodyBottom:0}, over its footnote at {hintTop:0}");
    }
}
