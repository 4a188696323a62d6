using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Headless;

/// <summary>
/// Plays the real game headless for a stretch of simulated time like a restless player: taps at random
/// (seeded), presses Play in the menu, takes or declines the keep-going offer at random, skips the
/// gem count-up now and then and presses Restart on the game-over panel. Counts what a long session
/// must never show: exceptions, pools over their size, the heap growing from one scene load to the
/// next, a run that reaches the game-over panel twice or never, a panel opened other than once a run.
/// </summary>
public sealed class SoakDriver
{
    public sealed class Result
    {
        public ulong Seed;
        public double SimulatedSeconds;
        public double WallSeconds;
        public long Frames;
        /// <summary>Runs that reached the game-over panel.</summary>
        public int Runs;
        public int SceneLoads;
        public int Exceptions;
        /// <summary>Largest active count, and largest size, of any one pool (enemies, death effects, shots).</summary>
        public int MaxPoolActive, MaxPoolSize;
        public long FirstHeap, MaxHeapAfterLoad;
        /// <summary>Entries into "game-over", and the times the game-over panel was seen to open.</summary>
        public int GameOverStates, ScreensShown;
        /// <summary>Runs that reached "game-over" other than exactly once before the next load.</summary>
        public int BadRuns;
        public List<string> Problems = new();
        public double HeapGrowth => FirstHeap == 0 ? 0 : (MaxHeapAfterLoad - FirstHeap) / (double)FirstHeap;
        public double Speed => WallSeconds <= 0 ? 0 : SimulatedSeconds / WallSeconds;

        public bool Clean => Exceptions == 0 && MaxPoolActive <= 10 && MaxPoolSize <= 10 && BadRuns == 0
            && GameOverStates == ScreensShown && HeapGrowth <= 0.10;

        public override string ToString() =>
            $"seed {Seed}: {SimulatedSeconds:0} s simulated in {WallSeconds:0.0} s ({Speed:0} x), {Runs} runs, {SceneLoads} scene loads, "
            + $"{Exceptions} exceptions, largest pool {MaxPoolActive} active / {MaxPoolSize} made, "
            + $"game-over {GameOverStates} times for {ScreensShown} panels, {BadRuns} bad runs, "
            + $"heap after reloads {FirstHeap / 1024} KiB first, {MaxHeapAfterLoad / 1024} KiB most ({HeapGrowth * 100:+0.0;-0.0} %)";
    }

    /// <param name="soakChecks">Whether to watch the pools every frame and the heap after every load (off when only the speed matters).</param>
    /// <param name="saves">A store to play on (the reliability bench kills a player on a real save file); a memory one by default.</param>
    public static Result Run(ulong seed, double simulatedSeconds, int fps = 60, bool soakChecks = true, PreferenceStore? saves = null)
    {
        var result = new Result { Seed = seed };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var own = saves == null ? PreferenceStore.InMemory() : null;
        var store = saves ?? own!;
        store.SetInt(SaveKeys.FirstTime, 1);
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
        int gameOversThisRun = 0;
        bool panelOpen = false;
        // Some runs are played busily, some carelessly (sparse taps, so they end sooner).
        int maxGap = 40;
        // The first load after the start sets the baseline; later ones are compared with it.
        bool heapBaseline = false;

        var scene = new SceneHandles(rt);
        for (long f = 0; f < frames; f++)
        {
            scene.Refresh();
            string? state = scene.RunManager?.RunState();
            if (state != lastState)
            {
                stateFrames = 0;
                if (state == "game-over") { result.GameOverStates++; gameOversThisRun++; }
            }
            else stateFrames++;
            lastState = state;

            // Act like a player: give each screen a moment, then press on; try again if a press was swallowed.
            if (stateFrames >= 45 && (stateFrames - 45) % 300 == 0)
            {
                switch (state)
                {
                    case "menu": scene.Press("PlayButton"); break;
                    case "paused": scene.Press("ResumeButton"); break;
                    case "tutorial": scene.Press(scene.Active("TutorialNextButton") ? "TutorialNextButton" : "TutorialCloseButton"); break;
                    case "keep-going":
                        if (stateFrames > 45 && scene.Active("VideoCloseButton")) scene.Press("VideoCloseButton");
                        else scene.Press(rng.Next(2) == 0 ? "KeepGoingButton" : "DeclineKeepGoingButton");
                        break;
                    case "game-over":
                        if (stateFrames == 45 && rng.Next(2) == 0 && scene.Active("StopCountButton")) scene.Press("StopCountButton");
                        else scene.Press("RestartButton");
                        break;
                }
            }
            if (scene.Active("VideoSkipButton") && rng.Next(600) == 0) scene.Press("VideoSkipButton");
            if (state is "play" or "tutorial" or "boss-fight" && --nextTapIn <= 0)
            {
                rt.Input.QueueKeyTap();
                nextTapIn = rng.Next(4, maxGap);
            }

            rt.Frame(delta);
            result.Frames++;
            scene.Refresh();
            if (soakChecks) CheckPools(scene, result);
            bool open = scene.RunManager?.gameOver?.ActiveSelf == true;
            if (open && !panelOpen) result.ScreensShown++;
            panelOpen = open;

            if (rt.SceneLoads != loadsSeen)
            {
                loadsSeen = rt.SceneLoads;
                if (gameOversThisRun != 1)
                {
                    result.BadRuns++;
                    Problem(result, $"frame {f}: a run reached game-over {gameOversThisRun} times before the reload");
                }
                else result.Runs++;
                gameOversThisRun = 0;
                panelOpen = false;
                lastState = null;
                maxGap = rng.Next(2) == 0 ? 40 : 400;
                if (soakChecks)
                {
                    long heap = GC.GetTotalMemory(forceFullCollection: true);
                    if (!heapBaseline) { result.FirstHeap = heap; heapBaseline = true; }
                    result.MaxHeapAfterLoad = Math.Max(result.MaxHeapAfterLoad, heap);
                }
            }
        }
        result.SimulatedSeconds = rt.Time.TimeExact;
        result.WallSeconds = clock.Elapsed.TotalSeconds;
        result.SceneLoads = rt.SceneLoads;
        result.Exceptions = rt.ExceptionCount;
        foreach (var line in rt.Log.Lines)
            if (line.StartsWith("Exception", StringComparison.Ordinal)) Problem(result, line);
        return result;
    }

    private static void Problem(Result r, string line)
    {
        if (r.Problems.Count < 20) r.Problems.Add(line);
    }

    private static void CheckPools(SceneHandles scene, Result r)
    {
        if (scene.Enemies is { } em)
        {
            Pool(r, em.greenEnemies); Pool(r, em.blueEnemies); Pool(r, em.redEnemies);
            Pool(r, em.greenEnemyShot); Pool(r, em.blueEnemyShot); Pool(r, em.redEnemyShot);
        }
        if (scene.Player is { } pc)
        {
            Pool(r, pc.bulletList); Pool(r, pc.bulletList2); Pool(r, pc.bulletList3); Pool(r, pc.bulletList4);
            Pool(r, pc.bulletList5); Pool(r, pc.bulletList6); Pool(r, pc.bulletList7);
        }
    }

    /// <summary>
    /// What the driver looks at every frame, found once per scene load: walking every object and
    /// component of the scene for them each frame cost more than the frame it was driving. Each look-up
    /// answers as the runtime's own would (the first shown component of a type; of the objects of a
    /// name, the shown one, else the first).
    /// </summary>
    private sealed class SceneHandles
    {
        private readonly Runtime _rt;
        /// <summary>
        /// The objects of each name asked for, found once a scene. The names are the driver's own literals and
        /// one is asked for every frame, so a look-up compares references first (hashing the name cost more
        /// than the look that followed).
        /// </summary>
        private readonly List<(string Name, List<GameObject> Objects)> _named = new();
        private int _load = -1;
        private GameManager? _gm;
        private EnemyMaker? _em;
        private PlayerController? _pc;

        public SceneHandles(Runtime rt) => _rt = rt;

        public GameManager? RunManager => Shown(_gm);
        public EnemyMaker? Enemies => Shown(_em);
        public PlayerController? Player => Shown(_pc);

        /// <summary>Finds everything again after a scene load (each of these is made once a scene).</summary>
        public void Refresh()
        {
            if (_rt.SceneLoads == _load) return;
            _load = _rt.SceneLoads;
            _named.Clear();
            _gm = null; _em = null; _pc = null;
            foreach (var go in _rt.AllObjects)
            {
                _gm ??= go.GetComponent<GameManager>();
                _em ??= go.GetComponent<EnemyMaker>();
                _pc ??= go.GetComponent<PlayerController>();
            }
        }

        private static T? Shown<T>(T? c) where T : Component =>
            c is { IsOnShownObject: true } ? c : null;

        public bool Active(string name) => Find(name) is { ActiveInHierarchy: true };

        public void Press(string name)
        {
            var go = Find(name);
            if (go != null && go.ActiveInHierarchy) _rt.Input.QueueElementPress(go);
        }

        private GameObject? Find(string name)
        {
            var all = Named(name);
            GameObject? first = null, shown = null;
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i];
                if (go.IsDestroyed) continue;
                first ??= go;
                if (go.ActiveInHierarchy) shown = go;
            }
            return shown ?? first;
        }

        private List<GameObject> Named(string name)
        {
            for (int i = 0; i < _named.Count; i++)
                if (ReferenceEquals(_named[i].Name, name)) return _named[i].Objects;
            for (int i = 0; i < _named.Count; i++)
                if (_named[i].Name == name) return _named[i].Objects;
            var all = new List<GameObject>();
            var objects = _rt.AllObjects;
            for (int i = 0, n = objects.Count; i < n; i++)
                if (objects[i].Name == name) all.Add(objects[i]);
            _named.Add((name, all));
            return all;
        }
    }

    private static void Pool(Result r, IReadOnlyList<GameObject> pool)
    {
        int active = 0;
        for (int i = 0; i < pool.Count; i++) if (pool[i].ActiveInHierarchy) active++;
        if (active > r.MaxPoolActive) r.MaxPoolActive = active;
        if (pool.Count > r.MaxPoolSize) r.MaxPoolSize = pool.Count;
    }
}
