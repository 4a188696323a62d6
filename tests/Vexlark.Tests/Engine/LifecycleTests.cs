/*
 * Checks when the runtime wakes, steps, switches off, copies and destroys components, and what
 * scene loads and exceptions do to that. Each test makes its own world, adds objects inside
 * rt.Build so that they wake together once the build is done, advances it by frames and compares
 * what the components noted. The notes are journals, counters or a shared order list. Several
 * tests read them before a frame runs, to tell what happens inside a call from what waits for the
 * frame. Components made earlier step earlier, and several cases rest on that order.
 */
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void A_component_runs_its_steps_in_order_and_once_each_for_creation_and_first_frame()
    {
        var rt = TestWorld.Make();
        Recorder r = null!;
        rt.Build(() => r = rt.CreateObject("a").AddComponent<Recorder>());
        rt.Frames(2);
        // Switched off before it is destroyed, so OnDisable must come once only: the destroy adds
        // just OnDestroy, and the last frame adds no steps.
        r.GameObject.SetActive(false);
        rt.Destroy(r.GameObject);
        rt.Frames(1);
        Assert.Equal(new[]
        {
            "r:Awake", "r:OnEnable", "r:Start",
            "r:FixedUpdate", "r:Update", "r:LateUpdate",
            "r:FixedUpdate", "r:Update", "r:LateUpdate",
            "r:OnDisable", "r:OnDestroy",
        }, r.Journal);
    }

    /// <summary>Its steps are all its base class's: which steps a type has is looked up per type, and the base's count.</summary>
    private sealed class StepsFromItsBase : Recorder;

    [Fact]
    public void A_component_whose_steps_come_from_its_base_class_runs_them()
    {
        var rt = TestWorld.Make();
        Recorder r = null!;
        rt.Build(() => r = rt.CreateObject("a").AddComponent<StepsFromItsBase>());
        rt.Frames(1);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, r.Journal);
    }

    [Fact]
    public void An_object_created_inactive_waits_for_its_first_activation_to_be_created()
    {
        var rt = TestWorld.Make();
        Recorder r = null!;
        rt.Build(() => r = rt.CreateObject("a", active: false).AddComponent<Recorder>());
        rt.Frames(2);
        Assert.Empty(r.Journal);
        r.GameObject.SetActive(true);
        // Read before another frame runs: Awake and OnEnable happen inside SetActive, while Start
        // waits for the next frame.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.Journal);
        rt.Frames(1);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, r.Journal);
    }

    [Fact]
    public void An_object_made_active_inside_a_physics_step_gets_its_first_frame_before_its_own_first_step()
    {
        var rt = TestWorld.Make();
        Recorder trigger = null!, late = null!;
        rt.Build(() =>
        {
            late = rt.CreateObject("late", active: false).AddComponent<Recorder>();
            late.Label = "late";
            trigger = rt.CreateObject("trigger").AddComponent<Recorder>();
            // Both write into one journal, so the place of late's entries among the trigger's can
            // be read from it.
            trigger.Journal = late.Journal;
            trigger.Label = "t";
        });
        trigger.OnFixed = _ => late.GameObject.SetActive(true);
        rt.Frame(0.02f);
        var seq = late.Journal.Where(l => l.StartsWith("late:")).ToList();
        // There is no late:FixedUpdate here: an object woken during the physics step still gets
        // Start, Update and LateUpdate in that frame, but its own first physics step has to wait
        // for a later one.
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:LateUpdate" }, seq);
        int activatedAt = late.Journal.IndexOf("late:Awake");
        // The entry just before the wake is the trigger's step, so the object woke inside that
        // step and was not put off until it was over.
        Assert.Equal("t:FixedUpdate", late.Journal[activatedAt - 1]);
    }

    [Fact]
    public void Disabling_a_component_stops_its_steps_but_not_its_sequences()
    {
        var rt = TestWorld.Make();
        Ticker t = null!;
        rt.Build(() => t = rt.CreateObject("a").AddComponent<Ticker>());
        rt.Frames(1);
        t.StartCoroutine(t.Count());
        t.Enabled = false;
        rt.Frames(3);
        Assert.Equal(1, t.Updates);
        // Four steps over three frames: the sequence runs up to its first yield when it is
        // started, then goes on once in each frame, although the component is disabled and its
        // Updates stays at 1. Only hiding the object, below, stops it.
        Assert.Equal(4, t.SequenceSteps);
        t.GameObject.SetActive(false);
        rt.Frames(3);
        Assert.Equal(4, t.SequenceSteps);
    }

    /// <summary>
    /// The ways of going off and on again that the test below tries; each is a pair of actions
    /// chosen in its switch.
    /// </summary>
    public enum Switch { ParentOffAndOn, DisabledAndEnabled, MovedUnderHiddenParentAndBack, AfterManyDestroyed, EnabledByEarlierStepper }

    /// <summary>
    /// The steps skip switched-off components without looking at them, so every way a component goes
    /// off or on again must reach them: here a component counts its frames through each.
    /// </summary>
    [Theory]
    [InlineData(Switch.ParentOffAndOn)]
    [InlineData(Switch.DisabledAndEnabled)]
    [InlineData(Switch.MovedUnderHiddenParentAndBack)]
    [InlineData(Switch.AfterManyDestroyed)]
    [InlineData(Switch.EnabledByEarlierStepper)]
    public void A_component_steps_exactly_while_it_is_enabled_on_a_shown_object(Switch how)
    {
        var rt = TestWorld.Make();
        GameObject parent = null!, hidden = null!;
        Ticker t = null!;
        Recorder first = null!;
        rt.Build(() =>
        {
            // Made before the ticker, so its Update runs first in a frame.
            first = rt.CreateObject("first").AddComponent<Recorder>();
            // Made before the ticker, so that destroying them leaves a long gap ahead of it in the
            // runtime's lists.
            for (int i = 0; i < 200; i++) rt.CreateObject("filler" + i).AddComponent<Ticker>();
            parent = rt.CreateObject("parent");
            hidden = rt.CreateObject("hidden", active: false);
            // Made switched off, so it starts out skipped.
            t = rt.CreateObject("ticker", parent, active: false).AddComponent<Ticker>();
        });
        rt.Frames(1);
        t.GameObject.SetActive(true);
        rt.Frames(2);
        Assert.Equal(2, t.Updates);
        Action off, on;
        switch (how)
        {
            case Switch.ParentOffAndOn: off = () => parent.SetActive(false); on = () => parent.SetActive(true); break;
            case Switch.DisabledAndEnabled: off = () => t.Enabled = false; on = () => t.Enabled = true; break;
            // The ticker's own flags stay on here; only the parent above it decides whether it
            // shows.
            case Switch.MovedUnderHiddenParentAndBack: off = () => t.GameObject.SetParent(hidden); on = () => t.GameObject.SetParent(parent); break;
            case Switch.AfterManyDestroyed:
                // Enough objects made before it leave for the runtime to close up its lists, moving it.
                off = () => t.Enabled = false;
                // The destroyed objects leave at the end of the first frame, so the ticker steps
                // once at its old place and then at its new one, and must neither miss a frame nor
                // count one twice.
                on = () =>
                {
                    t.Enabled = true;
                    foreach (var go in rt.AllObjects.Where(o => o.Name.StartsWith("filler")).ToList()) rt.Destroy(go);
                };
                break;
            default:
                off = () => t.Enabled = false;
                // Switched on by a component stepped before it in the same frame: it steps that frame too.
                on = () => first.OnUpdateHook = _ => { t.Enabled = true; first.OnUpdateHook = null; };
                break;
        }
        off();
        rt.Frames(3);
        Assert.Equal(2, t.Updates);
        on();
        rt.Frames(3);
        // Two frames from before plus all three since it was switched on. In the case of the
        // earlier stepper the first of these is the frame in which it was enabled; had it waited
        // for the next one, the count would be 4.
        Assert.Equal(5, t.Updates);
    }

    /// <summary>
    /// Of many stepping components, some switched off in a pattern that changes every frame, exactly the
    /// shown ones step, in the order they were made: around the sizes at which the walked lists' flags
    /// fill a word and spill into the next.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(129)]
    public void Of_many_components_exactly_the_shown_ones_step_in_order(int count)
    {
        var rt = TestWorld.Make();
        var order = new List<int>();
        var all = new List<Numbered>();
        rt.Build(() =>
        {
            for (int i = 0; i < count; i++)
            {
                var n = rt.CreateObject("n" + i).AddComponent<Numbered>();
                n.Number = i;
                n.Order = order;
                all.Add(n);
            }
        });
        rt.Frames(1);
        for (int frame = 0; frame < 4; frame++)
        {
            for (int i = 0; i < count; i++)
            {
                // Since 7 leaves 1 when divided by 3, component i is off when i + frame is a
                // multiple of 3: numbers 0, 3, 6 in frame 0, then 2, 5, 8 in frame 1, then 1, 4, 7
                // in frame 2. Each one thus goes both off and on within the four frames, and its
                // neighbours change at other times.
                bool on = (i * 7 + frame) % 3 != 0;
                // Even numbers are switched by the component's own flag, odd ones through their
                // object, so both ways are mixed in one walk. A component keeps to one way
                // throughout, so the two never add up on it.
                if (i % 2 == 0) all[i].Enabled = on;
                else all[i].GameObject.SetActive(on);
            }
            // Drops what the frame before noted, the warming-up frame included, so that the list
            // holds a single walk.
            order.Clear();
            rt.Frames(1);
            Assert.Equal(Enumerable.Range(0, count).Where(i => (i * 7 + frame) % 3 != 0), order);
        }
    }

    private sealed class Numbered : Component
    {
        public int Number;
        /// <summary>
        /// One list shared by all of them, so it shows the order across components and not only
        /// that each one stepped.
        /// </summary>
        public List<int> Order = null!;
        public override void Update() => Order.Add(Number);
    }

    private sealed class Ticker : Component
    {
        public int Updates, SequenceSteps;
        public override void Update() => Updates++;
        /// <summary>
        /// Counts before it yields, so each resumption adds exactly one. It never ends by itself;
        /// the runtime has to drop it.
        /// </summary>
        public IEnumerator<Wait> Count()
        {
            while (true) { SequenceSteps++; yield return Wait.NextFrame; }
        }
    }

    [Fact]
    public void Copying_an_active_template_creates_and_enables_inside_the_copy_call_and_remaps_references()
    {
        var rt = TestWorld.Make();
        Linker template = null!;
        rt.Build(() =>
        {
            var root = rt.CreateObject("enemy");
            var child = rt.CreateObject("shield", root);
            template = root.AddComponent<Linker>();
            template.Child = child;
            template.Others = new List<GameObject> { child, root };
            template.Values = new List<int> { 1, 2 };
        });
        rt.Frames(1);
        // The counter is static and outlives a test, so only its growth during the copy call means
        // anything.
        int awakesBefore = Linker.Awakes;
        var copy = rt.Instantiate(template.GameObject, new Vector2(3, 4));
        // No frame has run since the copy call, so the copy's Awake came inside it.
        Assert.Equal(awakesBefore + 1, Linker.Awakes);
        var linker = copy.GetComponent<Linker>()!;
        Assert.True(linker.Enabled && linker.WasEnabled);
        Assert.NotSame(template.Child, linker.Child);
        Assert.Same(copy.Children[0], linker.Child);
        // The template's list is child, then root; index 1 must therefore be the copy's own root,
        // which shows that elements are remapped and not just the list renewed.
        Assert.Same(copy, linker.Others[1]);
        linker.Values.Add(3);
        Assert.Equal(2, template.Values.Count);
        Assert.Equal(new Vector2(3, 4), copy.Transform.Position);
    }

    private sealed class Linker : Component
    {
        public static int Awakes;
        public GameObject? Child;
        public List<GameObject> Others = new();
        public List<int> Values = new();
        public bool WasEnabled;
        public override void Awake() => Awakes++;
        public override void OnEnable() => WasEnabled = true;
    }

    /// <summary>
    /// Journals the wake of every copy made of it, with the copy's parent's name, into one shared
    /// journal (a text, which a copy shares, where it would get a list of its own).
    /// </summary>
    private sealed class WakeNote : Component
    {
        public System.Text.StringBuilder Journal = null!;
        private string Where => GameObject.Parent?.Name ?? "root";
        /// <summary>
        /// The comma is written only when the journal already holds text, so a cleared journal
        /// starts a new list. A copy woken under the object "shown" leaves "Awake shown,OnEnable
        /// shown". The parent's name is looked up at the moment of waking, so a copy must already
        /// be in its place by then.
        /// </summary>
        private void Note(string what) => Journal.Append(Journal.Length == 0 ? "" : ",").Append(what).Append(' ').Append(Where);
        public override void Awake() => Note("Awake");
        public override void OnEnable() => Note("OnEnable");
    }

    public enum CopyPlace { Alone, UnderShownParent, UnderHiddenParent, InsideABuild, OfAHiddenTemplate }

    /// <summary>
    /// When a copy wakes: in the copy call when it is made on its own and shows; with the rest of a
    /// build when made inside one; when its parent shows when made under a hidden one; never while
    /// its template is hidden.
    /// </summary>
    [Theory]
    [InlineData(CopyPlace.Alone, "Awake root,OnEnable root", "")]
    [InlineData(CopyPlace.UnderShownParent, "Awake shown,OnEnable shown", "")]
    [InlineData(CopyPlace.UnderHiddenParent, "", "Awake hidden,OnEnable hidden")]
    [InlineData(CopyPlace.InsideABuild, "", "Awake root,OnEnable root")]
    [InlineData(CopyPlace.OfAHiddenTemplate, "", "")]
    public void A_copy_wakes_when_it_first_shows_and_not_before(CopyPlace place, string inTheCall, string afterwards)
    {
        var rt = TestWorld.Make();
        var journal = new System.Text.StringBuilder();
        GameObject template = null!, shown = null!, hidden = null!;
        rt.Build(() =>
        {
            template = rt.CreateObject("template", active: place != CopyPlace.OfAHiddenTemplate);
            template.AddComponent<WakeNote>().Journal = journal;
            shown = rt.CreateObject("shown");
            hidden = rt.CreateObject("hidden", active: false);
        });
        // The template, unless hidden, woke when the build ended and noted it; this drops those
        // notes so that only the copy's remain.
        journal.Clear();
        // Takes the notes and empties the journal, so that whatever it holds at the end of the
        // test came after the copy call.
        string InTheCall() { var said = journal.ToString(); journal.Clear(); return said; }

        string seen = "";
        switch (place)
        {
            case CopyPlace.UnderShownParent: rt.Instantiate(template, shown); seen = InTheCall(); break;
            case CopyPlace.UnderHiddenParent: rt.Instantiate(template, hidden); seen = InTheCall(); hidden.SetActive(true); break;
            // The notes are taken while the build is still open, so a wake at the build's end
            // counts as coming afterwards.
            case CopyPlace.InsideABuild: rt.Build(() => { rt.Instantiate(template); seen = InTheCall(); }); break;
            // Serves a copy made alone and a copy of a hidden template. Nothing follows the call,
            // and the second must have noted nothing at all.
            default: rt.Instantiate(template); seen = InTheCall(); break;
        }

        Assert.Equal(inTheCall, seen);
        Assert.Equal(afterwards, journal.ToString());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_finds_skip_inactive_objects()
    {
        var rt = TestWorld.Make();
        GameObject a = null!, b = null!;
        rt.Build(() =>
        {
            a = rt.CreateObject("a"); a.Tag = "Enemy"; a.AddComponent<Recorder>();
            // Has the same tag as the first object but is hidden, so it must not turn up in the
            // searches, even once the first is gone.
            b = rt.CreateObject("b", active: false); b.Tag = "Enemy";
        });
        rt.Frames(1);
        Assert.Same(a, rt.FindWithTag("Enemy"));
        Assert.NotNull(rt.FindObjectOfType<Recorder>());
        rt.Destroy(a);
        Assert.Contains(a, rt.AllObjects);
        rt.Frames(1);
        Assert.DoesNotContain(a, rt.AllObjects);
        // The hidden object still exists and still has the tag; null here means it was passed
        // over.
        Assert.Null(rt.FindWithTag("Enemy"));
        Assert.Null(rt.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void A_scene_load_waits_for_the_frame_end_rebuilds_the_scene_and_keeps_marked_objects()
    {
        var rt = TestWorld.Make();
        int builds = 0;
        rt.RegisterScene("S", r => { builds++; r.CreateObject("sceneThing"); });
        rt.LoadSceneNow("S");
        GameObject keeper = null!;
        rt.Build(() => keeper = rt.CreateObject("keeper"));
        rt.DontDestroyOnLoad(keeper);
        // Kept from before the load, because the rebuilt scene makes another object of the same
        // name and only the reference tells them apart.
        var first = rt.FindByName("sceneThing");
        rt.LoadScene("S");
        // LoadSceneNow has built the scene once; LoadScene only asks for a load, so the count must
        // not rise until the frame runs.
        Assert.Equal(1, builds);
        rt.Frames(1);
        Assert.Equal(2, builds);
        Assert.NotSame(first, rt.FindByName("sceneThing"));
        Assert.True(first!.IsDestroyed);
        Assert.Same(keeper, rt.FindByName("keeper"));
    }

    /// <summary>
    /// A load takes the old scene's renderers and sound sources out of the runtime's lists, whichever
    /// way they went (with their scene, or destroyed in the frame before), and keeps a kept object's
    /// in its place among the new scene's.
    /// </summary>
    [Fact]
    public void A_scene_load_leaves_the_renderers_and_sound_sources_of_what_it_keeps_and_builds()
    {
        var rt = TestWorld.Make();
        GameObject Thing(Runtime r, string name, GameObject? parent = null)
        {
            var go = r.CreateObject(name, parent);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<AudioSource>();
            return go;
        }
        int builds = 0;
        // The number in each name tells which load made the object. The parent is made first
        // although it is written last, because arguments are evaluated before the call; hence
        // parent2 comes before child2 in the expected order.
        rt.RegisterScene("S", r => { builds++; Thing(r, "scene" + builds); Thing(r, "child" + builds, Thing(r, "parent" + builds)); });
        rt.LoadSceneNow("S");
        GameObject keeper = null!;
        // The keeper is likewise made before its child, and only the keeper is marked below: the
        // child has to stay because its parent does.
        rt.Build(() => Thing(rt, "kept child", keeper = Thing(rt, "keeper")));
        rt.DontDestroyOnLoad(keeper);
        // Goes at the end of the same frame as the load, so the two ways of leaving the lists
        // meet: scene1 by its own destroy, parent1 and child1 with their scene.
        rt.Destroy(rt.FindByName("scene1"));

        rt.LoadScene("S");
        rt.Frames(1);

        // The kept pair was made before the second build, so it comes first. Both lists must
        // agree, since each object gets one renderer and one sound source.
        string[] expected = ["keeper", "kept child", "scene2", "parent2", "child2"];
        Assert.Equal(expected, rt.Renderers.Select(r => r.Name));
        Assert.Equal(expected, rt.AudioSources.Select(a => a.Name));
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        var rt = TestWorld.Make();
        Recorder r = null!;
        rt.Build(() =>
        {
            // Made before the good one, so its Update throws first and the good one's later steps
            // show that the frame went on.
            rt.CreateObject("bad").AddComponent<Recorder>().OnUpdateHook = _ => throw new InvalidOperationException("boom");
            r = rt.CreateObject("good").AddComponent<Recorder>();
        });
        rt.Frames(1);
        Assert.Contains("r:LateUpdate", r.Journal);
        Assert.Contains(rt.Log.Lines, l => l.Contains("boom"));
        Assert.Equal(1, rt.ExceptionCount);
    }

    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_step_that_throws_is_reported_by_name_and_the_walk_goes_on_past_it(string step)
    {
        var rt = TestWorld.Make();
        Recorder before = null!, bad = null!, after = null!;
        rt.Build(() =>
        {
            before = rt.CreateObject("before").AddComponent<Recorder>();
            bad = rt.CreateObject("bad").AddComponent<Recorder>();
            after = rt.CreateObject("after").AddComponent<Recorder>();
        });
        // Thrown on every call, so a component that has failed must still be stepped in the
        // following frames.
        Action<Recorder> boom = _ => throw new InvalidOperationException("boom");
        switch (step)
        {
            case "FixedUpdate": bad.OnFixed = boom; break;
            case "Update": bad.OnUpdateHook = boom; break;
            default: bad.OnLateHook = boom; break;
        }
        rt.Frames(3);
        int steps = before.Journal.Count(l => l == "r:" + step);
        // One step of each kind per frame gives 3. The neighbours keep journals of their own, so a
        // walk broken off at the bad one would show as missing entries in the one after it.
        Assert.Equal(3, steps);
        Assert.Equal(steps, after.Journal.Count(l => l == "r:" + step));
        Assert.Equal(steps, rt.ExceptionCount);
        // Each report must name the step, the component's type, its object and the message, once
        // for every throw.
        Assert.Equal(steps, rt.Log.Lines.Count(l => l.Contains($"{step} of Recorder on 'bad'") && l.Contains("boom")));
    }
}
