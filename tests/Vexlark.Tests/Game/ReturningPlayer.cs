using Vexlark.Engine;
using Vexlark.Game.Tutorial;

namespace Vexlark.Tests.Game;

/// <summary>The saves of a player who has played before: the store is set up and every tutorial prompt seen.</summary>
internal static class ReturningPlayer
{
    public static void SetUp(PreferenceStore store)
    {
        store.SetInt("firstTime", 1);
        foreach (var key in TutorialManager.SeenKeys) store.SetInt(key, 1);
    }
}
