using Vexlark.Engine;
using Vexlark.Game;

namespace Vexlark.Headless;

/// <summary>
/// Plays the real game headless for a stretch of simulated time like a restless player: taps at random
/// (seeded), presses Play in the menu, takes or declines the keep-going offer at random, and presses
/// Restart on the game-over panel. Counts what a long session must never show: exceptions, pools over
/// their size, the heap growing from one scene load to the next, a run that ends twice or never.
/// </summary>
public sealed class SoakDriver
{
    public sealed class Result
    {
        public ulong Seed;
        public double SimulatedSeconds;
        public long Frames;
        public int Runs;          // runs that reached the game-over panel
        public int SceneLoads;
        public int Exceptions;
        public int MaxActivePerTag;
        public string MaxTag = "";
        public long FirstHeap, MaxHeapAfterLoad;
        public int GameOverStates; // distinct entries into "game-over"
        public List<string> Problems = new();
        public double HeapGrowth => FirstHeap == 0 ? 0 : (MaxHeapAfterLoad - FirstHeap) / (double)FirstHeap;
    }

    private static readonly string[] PooledTags = { "Enemy", "Shield Enemy", "ProjectileEnemy" };

    public static Result Run(ulong seed, double simulatedSeconds, int fps = 60, bool measureHeap = true)
    {
        var result = new Result { Seed = seed };
        using var store = PreferenceStore.InMemory();
        var rt = new Runtime(store, seed);
        GameSetup.Register(rt);
        rt.LoadSceneNow(GameSetup.FirstScene);
        var rng = new Random(unchecked((int)seed) ^ 0x5A17);
        float delta = 1f / fps;
        long frames = (long)(simulatedSeconds * fps);
        string? lastState = null;
        int loadsSeen = rt.SceneLoads;
        int nextTapIn = 30;
        int stateFrames = 0;

        for (long f = 0; f < frames; f++)
        {
            string? state = GameSetup.Snapshot(rt).State;
            if (state != lastState) { stateFrames = 0; if (state == "game-over") result.GameOverStates++; }
            else stateFrames++;
            lastState = state;

            // Act like a player: give each screen a moment before pressing on.
            if (stateFrames == 45)
            {
                switch (state)
                {
                    case "menu": Press(rt, "PlayButton"); break;
                    case "keep-going": Press(rt, rng.Next(2) == 0 ? "KeepGoingButton" : "DeclineKeepGoingButton"); break;
                    case "game-over": Press(rt, "RestartButton"); break;
                }
            }
            if (state is "menu" or "game-over" && stateFrames > 0 && stateFrames % 900 == 0)
                Press(rt, state == "menu" ? "PlayButton" : "RestartButton"); // a press swallowed by an animation: try again
            if (state is "play" or "tutorial" && --nextTapIn <= 0)
            {
                rt.Input.QueueKeyTap();
                nextTapIn = rng.Next(4, 40);
            }
            // Videos play through on their own; a video screen left open gets closed.
            if (state == "video" && stateFrames == 600) Press(rt, "VideoCloseButton");

            rt.Frame(delta);
            result.Frames++;

            foreach (var tag in PooledTags)
            {
                int n = CountActive(rt, tag);
                if (n > result.MaxActivePerTag) { result.MaxActivePerTag = n; result.MaxTag = tag; }
            }
            if (rt.SceneLoads != loadsSeen)
            {
                loadsSeen = rt.SceneLoads;
                result.Runs++;
                if (measureHeap)
                {
                    long heap = GC.GetTotalMemory(forceFullCollection: true);
                    if (result.FirstHeap == 0) result.FirstHeap = heap;
                    result.MaxHeapAfterLoad = Math.Max(result.MaxHeapAfterLoad, heap);
                }
            }
        }
        result.SimulatedSeconds = rt.Time.TimeExact;
        result.SceneLoads = rt.SceneLoads;
        result.Exceptions = rt.ExceptionCount;
        foreach (var line in rt.Log.Lines)
            if (line.StartsWith("Exception", StringComparison.Ordinal) && result.Problems.Count < 20) result.Problems.Add(line);
        return result;
    }

    private static void Press(Runtime rt, string name)
    {
        var go = rt.FindByName(name);
        if (go != null && go.ActiveInHierarchy) rt.Input.QueueElementPress(go);
    }

    private static int CountActive(Runtime rt, string tag)
    {
        int n = 0;
        var all = rt.AllObjects;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Tag == tag && all[i].ActiveInHierarchy) n++;
        return n;
    }
}
