using System.Globalization;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>The "Watch best run" button: asks the host to play the player's kept best run back.</summary>
public sealed class WatchBestRun : Component
{
    public void Watch()
    {
        var replays = Runtime.Replays;
        if (replays == null) Runtime.Log.Write("Watching a kept run needs the game's window.");
        else if (replays.BestRun is not { } kept) Runtime.Log.Write("No run is kept yet: finish one and it will be.");
        else if (!kept.Playable)
            Runtime.Log.Write($"The best run kept (score {kept.Score.ToString(CultureInfo.InvariantCulture)}) was played on an older build of the game, which this one cannot play back; it stays until a better run replaces it.");
        else replays.WatchBestRun();
    }
}
