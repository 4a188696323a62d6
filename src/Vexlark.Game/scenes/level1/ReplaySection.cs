using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Records;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="Watch">The component behind both "Watch best run" buttons.</param>
/// <param name="GameOverButton">The game-over panel's button, beside Share.</param>
/// <param name="TrophyButton">The leaderboard's button, in the player's card beside the best score.</param>
public sealed record ReplayParts(WatchBestRun Watch, Button GameOverButton, Button TrophyButton);

/// <summary>The player's kept best run, offered to watch from the game-over panel and the leaderboard.</summary>
public static class ReplaySection
{
    public static ReplayParts Build(SceneKit kit, CanvasPanels panels, MenuScreens screens)
    {
        var watch = panels.GameOverPanel.AddComponent<WatchBestRun>();
        // One name for both: only one of the two is ever on screen, and a press by name takes the one shown.
        var onPanel = kit.MakeIconButton("WatchBestButton", panels.GameOverPanel, T.WatchBestPanelPlace, T.WatchBestPanelSize, "icon_play", Texts.BestRun);
        var onTrophy = kit.MakeIconButton("WatchBestButton", screens.Trophy.Screen, T.WatchBestTrophyPlace, T.WatchBestTrophySize, "icon_play", Texts.Watch);
        onPanel.OnClick.Add(watch.Watch);
        onTrophy.OnClick.Add(watch.Watch);
        // The game-over panel's button stays: the run that just ended is kept as the panel opens.
        var shown = screens.Trophy.Screen.AddComponent<ShownWhenRunKept>();
        shown.button = onTrophy.GameObject;
        shown.buttonText = onTrophy.GameObject.GetComponentInChildren<UIText>(includeInactive: true);
        shown.keptText = kit.Label("KeptRunText", screens.Trophy.Screen, T.KeptRunTextPlace, T.KeptRunTextSize, "", T.KeptRunTextFontSize, Palette.White, TextAlign.Right);
        return new ReplayParts(watch, onPanel, onTrophy);
    }
}
