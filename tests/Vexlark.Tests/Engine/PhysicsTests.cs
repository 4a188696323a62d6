/*
 * Exercises the 2D physics of the engine: how bodies move, which colliders meet, in what order
 * contacts are told, and where shapes and sprites end up. A typical test takes a runtime from
 * TestWorld.Make, creates its objects inside rt.Build, advances with rt.Frames and then reads
 * components or a journal. The journal is one list of strings shared by the Recorder components of
 * a scene, with lines such as "enemy:Trigger:shot". Other tests hold a fast path against a slow
 * reference: a HashSet, a test of all pairs, or a walk up the parents. Random inputs use fixed
 * seeds, so a failure repeats.
 */
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class PhysicsTests
{
    /// <summary>
    /// Makes a one-by-one box that reaches 0.5 to each side of its position, so two unturned ones
    /// overlap when their centres are less than 1 apart on both axes. Gravity is off on the
    /// optional body, so it stays put unless a test moves it. The name doubles as the journal
    /// label.
    /// </summary>
    private static (GameObject, Recorder) Thing(Runtime rt, string name, Vector2 at, bool body, List<string> journal, GameObject? parent = null)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.Position = at;
        var r = go.AddComponent<Recorder>();
        r.Label = name;
        r.Journal = journal;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        if (body) go.AddComponent<Rigidbody2D>().GravityScale = 0;
        return (go, r);
    }

    [Fact]
    public void Gravity_and_a_continuous_force_change_velocity_by_their_step_amounts()
    {
        var rt = TestWorld.Make();
        Rigidbody2D b = null!;
        rt.Build(() =>
        {
            b = rt.CreateObject("b").AddComponent<Rigidbody2D>();
            b.Mass = 2;
            b.GravityScale = 2;
            b.ConstantForce = new Vector2(4, 0);
        });
        rt.Frames(10);
        // Ten steps of 0.02 make 0.2 seconds. A force of 4 on a mass of 2 accelerates by 2, so X
        // reaches 0.4. Gravity ignores the mass and is only scaled: -9.81 * 2 * 0.2 = -3.924.
        Assert.Equal(10 * 0.02f * 4 / 2, b.Velocity.X, 3);
        Assert.Equal(-9.81f * 2 * 0.2f, b.Velocity.Y, 3);
        // Freezing has to clear the fall speed already gathered, not just stop more from being
        // added, hence the exact zero after a single frame.
        b.FreezeY = true;
        rt.Frames(1);
        Assert.Equal(0, b.Velocity.Y);
    }

    [Fact]
    public void A_contact_begins_once_per_overlap_and_both_sides_are_told()
    {
        var rt = TestWorld.Make();
        var journal = new List<string>();
        GameObject shot = null!;
        rt.Build(() =>
        {
            Thing(rt, "enemy", new Vector2(0, 0), body: false, journal);
            shot = Thing(rt, "shot", new Vector2(5, 0), body: true, journal).Item1;
        });
        rt.Frames(1);
        Assert.DoesNotContain(journal, l => l.Contains("Trigger"));
        // The shot now spans 0 to 1 and the enemy -0.5 to 0.5, so they overlap for all three
        // frames, yet each side may be told just once. The enemy comes first because its left edge
        // is further left.
        shot.Transform.Position = new Vector2(0.5f, 0);
        rt.Frames(3);
        Assert.Equal(new[] { "enemy:Trigger:shot", "shot:Trigger:enemy" }, journal.Where(l => l.Contains("Trigger")));
        shot.Transform.Position = new Vector2(5, 0);
        // One frame apart is needed for the contact to end. Without it the overlap would count as
        // unbroken and the return at (0.2, 0.2) would add no lines, leaving 2 instead of 4.
        rt.Frames(1);
        shot.Transform.Position = new Vector2(0.2f, 0.2f);
        rt.Frames(1);
        Assert.Equal(4, journal.Count(l => l.Contains("Trigger")));
    }

    /// <summary>
    /// The ways the shot is taken out of the step and brought back. The holder is hidden at first
    /// in all of them; Parent does nothing beyond showing it, and the others add a change of their
    /// own around that moment.
    /// </summary>
    public enum Switch { Parent, Collider, Body, AfterManyDestroyed, ColliderAddedInPlay }

    /// <summary>
    /// The step walks only colliders and bodies enabled on shown objects; one made hidden and shown
    /// later, or moved in its list when many before it leave, must move and touch again; so must one
    /// whose collider is swapped for a new one added in play.
    /// </summary>
    [Theory]
    [InlineData(Switch.Parent)]
    [InlineData(Switch.Collider)]
    [InlineData(Switch.Body)]
    [InlineData(Switch.AfterManyDestroyed)]
    [InlineData(Switch.ColliderAddedInPlay)]
    public void A_shot_switched_off_and_on_again_moves_and_touches_again(Switch how)
    {
        var rt = TestWorld.Make();
        var journal = new List<string>();
        GameObject holder = null!, shot = null!;
        rt.Build(() =>
        {
            // The fillers sit 3 apart, far from the enemy and the shot, so they touch nothing.
            // They are created first, which puts 150 bodies and colliders ahead of the shot;
            // destroying them later shifts its place in those lists.
            for (int i = 0; i < 150; i++) Thing(rt, "filler" + i, new Vector2(100 + 3 * i, 50), body: true, journal);
            Thing(rt, "enemy", new Vector2(0, 0), body: false, journal);
            // Made hidden, so it starts out skipped by the step.
            holder = rt.CreateObject("holder", active: false);
            shot = Thing(rt, "shot", new Vector2(-3, 0), body: true, journal, holder).Item1;
        });
        var body = shot.GetComponent<Rigidbody2D>()!;
        var collider = shot.GetComponent<BoxCollider2D>()!;
        body.Velocity = new Vector2(5, 0); // a unit every ten steps
        rt.Frames(2);
        // The comparison is exact on purpose: a body under a hidden parent must not move at all,
        // even though it has a velocity.
        Assert.Equal(-3f, shot.Transform.Position.X);
        switch (how)
        {
            // The part is disabled while the holder is still hidden, so showing the holder must
            // not bring it back into the step by itself.
            case Switch.Collider or Switch.ColliderAddedInPlay: collider.Enabled = false; break;
            case Switch.Body: body.Enabled = false; break;
        }
        holder.SetActive(true);
        // ToList takes a snapshot, so destroying objects cannot disturb the sequence being walked.
        if (how == Switch.AfterManyDestroyed)
            foreach (var go in rt.AllObjects.Where(o => o.Name.StartsWith("filler")).ToList()) rt.Destroy(go);
        rt.Frames(1); // the fillers leave at the end of this frame
        switch (how)
        {
            case Switch.Collider: collider.Enabled = true; break;
            case Switch.Body: body.Enabled = true; break;
            // The first collider stays disabled here, so only the newly added one can produce the
            // contact.
            case Switch.ColliderAddedInPlay: shot.AddComponent<BoxCollider2D>(); break;
        }
        // Measured after the frame above, because in some cases the body is already moving in it.
        // Thirty steps of 0.1 carry the shot about 3 units, and the 2.5 asked for leaves room for
        // rounding. Starting near -3, its right edge reaches the enemy's left edge at -0.5 after
        // some twenty steps.
        float from = shot.Transform.Position.X;
        rt.Frames(30);
        Assert.True(shot.Transform.Position.X > from + 2.5f, $"the shot stayed at {shot.Transform.Position.X} from {from}");
        Assert.Contains("enemy:Trigger:shot", journal);
    }

    [Theory]
    [InlineData(false, false, true)]  // two static colliders never meet
    [InlineData(true, true, true)]    // collider disabled
    [InlineData(true, false, false)]  // both with bodies meet
    public void Contacts_need_a_body_and_enabled_colliders(bool secondBody, bool disableFirst, bool expectNone)
    {
        var rt = TestWorld.Make();
        var journal = new List<string>();
        GameObject a = null!;
        rt.Build(() =>
        {
            a = Thing(rt, "a", Vector2.Zero, body: false, journal).Item1;
            // Centres 0.3 apart always overlap, so whether a contact is told depends on the bodies
            // and the enabled flag alone, not on the geometry.
            Thing(rt, "b", new Vector2(0.3f, 0), body: secondBody, journal);
        });
        if (disableFirst) a.GetComponent<BoxCollider2D>()!.Enabled = false;
        rt.Frames(2);
        Assert.Equal(expectNone, !journal.Any(l => l.Contains("Trigger")));
    }

    [Fact]
    public void Contacts_of_one_step_are_delivered_one_after_another_and_skip_objects_switched_off_meanwhile()
    {
        var rt = TestWorld.Make();
        var journal = new List<string>();
        Recorder enemy = null!;
        rt.Build(() =>
        {
            enemy = Thing(rt, "enemy", Vector2.Zero, body: false, journal).Item2;
            Thing(rt, "shot1", new Vector2(0.1f, 0), body: true, journal);
            // Both shots overlap the enemy in the very first step, so two contacts involving the
            // enemy are waiting when the first one is delivered.
            Thing(rt, "shot2", new Vector2(-0.1f, 0), body: true, journal);
        });
        // Whichever contact reaches the enemy first switches it off, and the other must then not
        // be told to it. Were all contacts handed out regardless, the enemy would have two lines
        // and Assert.Single would fail.
        enemy.GameObject.AddComponent<OffOnHit>();
        rt.Frames(2);
        Assert.Single(journal, l => l.StartsWith("enemy:Trigger"));
    }

    [Theory]
    [InlineData(true)]   // the side told first (the one further left) switches itself off
    [InlineData(false)]  // the side told second does
    public void A_side_that_switches_itself_off_in_its_handler_still_leaves_the_other_side_told(bool leftGoesOff)
    {
        var rt = TestWorld.Make();
        var journal = new List<string>();
        GameObject shot = null!, enemy = null!;
        rt.Build(() =>
        {
            shot = Thing(rt, "shot", new Vector2(-5f, 0), body: true, journal).Item1;
            enemy = Thing(rt, "enemy", new Vector2(0, 0), body: false, journal).Item1;
        });
        (leftGoesOff ? shot : enemy).AddComponent<OffOnHit>();
        // A frame with the boxes 5 apart, so that the contact begins only after the move below.
        rt.Frames(1);
        // The shot now spans -1.1 to -0.1 and the enemy -0.5 to 0.5. The shot has the smaller left
        // edge and is therefore the side told first, which is what the two cases rely on.
        shot.Transform.Position = new Vector2(-0.6f, 0);
        rt.Frames(2);
        Assert.Contains("shot:Trigger:enemy", journal);
        Assert.Contains("enemy:Trigger:shot", journal);
        // Confirms that the handler really ran and switched its own side off; without this the two
        // journal checks could pass with nothing switched off.
        Assert.False((leftGoesOff ? shot : enemy).ActiveSelf);
    }

    /// <summary>
    /// A collider put where no number is, or at infinity, touches nothing and stops nothing else from
    /// meeting, whether a few colliders pair along the sweep or enough for the grid.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 2)]
    [InlineData(float.NaN, 40)]
    [InlineData(float.PositiveInfinity, 2)]
    [InlineData(float.NegativeInfinity, 40)]
    public void A_collider_where_no_number_is_touches_nothing_and_the_rest_still_meet(float at, int others)
    {
        var rt = TestWorld.Make();
        var journal = new List<string>();
        rt.Build(() =>
        {
            Thing(rt, "lost", new Vector2(at, 0), body: true, journal);
            // Neighbours are 0.5 apart and one wide, so t0 and t1 overlap by half a unit whatever
            // the count. If the lost collider upset the sorting or the pairing of the rest, their
            // contact would be the one to go missing.
            for (int i = 0; i < others; i++) Thing(rt, "t" + i, new Vector2(0.5f * i, 0), body: true, journal);
        });
        rt.Frames(2);
        Assert.DoesNotContain(journal, l => l.StartsWith("lost:Trigger") || l.EndsWith("Trigger:lost"));
        Assert.Contains("t0:Trigger:t1", journal);
    }

    /// <summary>
    /// Switches its own object off in the middle of contact delivery, which lets a test see how the
    /// remaining messages of that step are treated.
    /// </summary>
    private sealed class OffOnHit : Component
    {
        public override void OnTriggerEnter(Collider2D other) => GameObject.SetActive(false);
    }

    [Fact]
    public void Rotated_boxes_and_polygons_use_their_true_shape()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // The near diamond has its left tip at x = 1.4, a gap of 0.4 from the square's right side
        // at 1. The touching one is the same shape moved 0.5 left, so its tip at (0.9, 0.5)
        // reaches 0.1 into the square.
        var diamondNear = new[] { new Vector2(1.4f, 0.5f), new Vector2(1.9f, 0), new Vector2(2.4f, 0.5f), new Vector2(1.9f, 1) };
        var diamondTouching = new[] { new Vector2(0.9f, 0.5f), new Vector2(1.4f, 0), new Vector2(1.9f, 0.5f), new Vector2(1.4f, 1) };
        Assert.False(PhysicsWorld.Overlap(square, diamondNear));
        Assert.True(PhysicsWorld.Overlap(square, diamondTouching));
    }
}

/// <summary>
/// Runs the same random adds, removals and clears on PairSet and on a HashSet, and expects the two
/// to agree after each step.
/// </summary>
public class PairSetTests
{
    [Fact]
    public void Pairs_added_and_removed_match_a_reference_set()
    {
        var set = new PairSet();
        var reference = new HashSet<long>();
        var rng = new Random(5);
        for (int step = 0; step < 20_000; step++)
        {
            int a = rng.Next(1, 60), b = rng.Next(60, 120);
            // Packs the pair into one number, a in the upper 32 bits and b in the lower. The uint
            // cast keeps b from being sign-extended over a's half. The ranges of a and b do not
            // meet, so a pair has just one key.
            long key = ((long)a << 32) | (uint)b;
            if (rng.Next(10) < 6) { set.Add(key); reference.Add(key); }
            else { set.Remove(key); reference.Remove(key); }
            // Clearing every 97 steps makes the set fill up again and again from empty, so
            // anything left behind by a clear would show as a wrong count or a key still found.
            if (step % 97 == 0) { set.Clear(); reference.Clear(); }
            Assert.Equal(reference.Count, set.Count);
            Assert.Equal(reference.Contains(key), set.Contains(key));
        }
        // The loop looks up only the key it has just used; this looks up all that remain. The last
        // clear falls on step 19,982, so they come from the 17 steps after it.
        foreach (long k in reference) Assert.True(set.Contains(k));
    }
}

public class BoxOverlapTests
{
    /// <summary>
    /// Gives the corners in order around the box, starting at its lower left before turning. The
    /// turn is made about the box's own centre and the shift to (cx, cy) comes after; the other way
    /// round, the box would swing about the origin.
    /// </summary>
    private static System.Numerics.Vector2[] Box(float cx, float cy, float w, float h, float degrees)
    {
        var pts = new[] { new System.Numerics.Vector2(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2) };
        for (int i = 0; i < 4; i++) pts[i] = MathEx.Rotate(pts[i], degrees) + new System.Numerics.Vector2(cx, cy);
        return pts;
    }

    [Fact]
    public void The_two_axis_test_for_boxes_agrees_with_the_full_test_on_random_rotated_boxes()
    {
        var rng = new Random(11);
        int overlaps = 0;
        for (int i = 0; i < 5000; i++)
        {
            var a = Box(0, 0, 0.2f + (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble() * 0.4f, (float)rng.NextDouble() * 360);
            var b = Box((float)rng.NextDouble() * 1.6f - 0.8f, (float)rng.NextDouble() * 1.6f - 0.8f,
                0.2f + (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble() * 0.4f, (float)rng.NextDouble() * 360);
            bool full = PhysicsWorld.Overlap(a, b);
            // The flags tell Overlap that both shapes are boxes. Opposite sides of a box are
            // parallel, so two axes per box are enough to find a gap, and the shorter test must
            // give the same answer as the one over all edges.
            Assert.Equal(full, PhysicsWorld.Overlap(a, true, b, true));
            if (full) overlaps++;
        }
        // Agreement would mean little if nearly all pairs overlapped or nearly none did, so each
        // outcome has to make up at least a tenth of the 5000.
        Assert.InRange(overlaps, 500, 4500); // the sample holds both outcomes in number
    }
}

/// <summary>
/// Compares the contacts the step reports with those found by testing every pair, over forty frames
/// of random movement. Both the set of contacts and their order must match.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Everything at once: clustered, crowded on one line, spread out, rotated, polygons, one far away,
    /// shots that never meet each other among the rest; a cluster where most things rest from one step
    /// to the next while the others move and turn; and a cluster of a few, which pair without a grid.
    /// </summary>
    public static TheoryData<string> Layouts => new() { "cluster", "one line", "spread", "resting", "few" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void New_contacts_match_every_overlapping_pair_and_come_in_left_edge_order(string layout)
    {
        var rt = TestWorld.Make();
        var rng = new Random(layout.Length);
        var journal = new List<string>();
        var things = new List<(GameObject Go, Collider2D Col)>();
        Vector2 Place() => layout switch
        {
            "cluster" or "few" => new((float)rng.NextDouble() * 2, (float)rng.NextDouble() * 2),
            "resting" => new((float)rng.NextDouble() * 4, (float)rng.NextDouble() * 4),
            "one line" => new(3f, (float)rng.NextDouble() * 12),
            _ => new((float)rng.NextDouble() * 20, (float)rng.NextDouble() * 30),
        };
        rt.Physics.IgnoreContacts("shot", "shot");
        rt.Build(() =>
        {
            // The remainders of i mix the traits: 1 of 3 is a shot, 0 of 3 is turned, 4 of 5 is a
            // polygon, and multiples of 4 have no body. So t4 is a shot with a polygon and no
            // body, while t9 is a turned polygon with a body.
            for (int i = 0; i < (layout == "few" ? 24 : 60); i++)
            {
                var go = rt.CreateObject($"t{i}");
                if (i % 3 == 1) go.Tag = "shot";
                go.Transform.Position = Place();
                go.Transform.LocalRotation = i % 3 == 0 ? (float)rng.NextDouble() * 360 : 0;
                var r = go.AddComponent<Recorder>();
                r.Label = go.Name;
                r.Journal = journal;
                Collider2D col;
                if (i % 5 == 4) col = go.AddComponent<PolygonCollider2D>();
                else
                {
                    var box = go.AddComponent<BoxCollider2D>();
                    box.Size = new Vector2(0.3f + (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble() * 0.5f);
                    col = box;
                }
                if (i % 4 != 0) go.AddComponent<Rigidbody2D>().GravityScale = 0;
                things.Add((go, col));
            }
            // Stretches the area the colliders cover far beyond the rest. It is kept out of the
            // list the reference uses, and the others cannot drift that far in forty frames, so
            // any contact with it would show up as an unexpected line.
            var far = rt.CreateObject("far");
            far.Transform.Position = new Vector2(500, -400);
            far.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        });

        // Pairs that overlapped after the previous frame, by index into things. Only a pair
        // missing from it counts as a new contact.
        var touching = new HashSet<(int, int)>();
        int begun = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = 0; i < things.Count; i++)
            {
                var t = things[i].Go.Transform;
                if (layout == "resting")
                {
                    // Each thing moves in one frame out of three, so at any step about two thirds
                    // rest while others move around them. Thing 1, for example, moves in frames 2,
                    // 5 and 8.
                    if ((i + frame) % 3 != 0) continue;
                    if (i % 3 == 0) t.LocalRotation += 17;
                }
                // Usual moves are up to 0.3 on an axis, and every fifth frame up to 1.5, so
                // contacts both drift into being and begin or end by jumps.
                t.Position += new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * (frame % 5 == 0 ? 3f : 0.6f);
            }
            journal.Clear();
            rt.Frames(1);

            // The reference: every pair whose shapes overlap after the step, tested one against
            // the other, in order of left edge.
            var order = Enumerable.Range(0, things.Count).OrderBy(i => things[i].Col.MinX).ToList();
            var now = new HashSet<(int, int)>();
            var expected = new List<string>();
            for (int p = 0; p < order.Count; p++)
                for (int q = p + 1; q < order.Count; q++)
                {
                    var (a, b) = (things[order[p]].Col, things[order[q]].Col);
                    if (a.AttachedBody == null && b.AttachedBody == null) continue;
                    if (a.GameObject.Tag == "shot" && b.GameObject.Tag == "shot") continue;
                    // The comparisons are strict, so bounds that merely share an edge still go on
                    // to the shape test.
                    if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxY < b.MinY || b.MaxY < a.MinY) continue;
                    if (!PhysicsWorld.Overlap(a.World, b.World)) continue;
                    // Smaller index first, because the left-to-right order of two things can swap
                    // between frames. Without this a lasting contact would look new after a swap.
                    var key = (Math.Min(order[p], order[q]), Math.Max(order[p], order[q]));
                    now.Add(key);
                    if (touching.Contains(key)) continue;
                    expected.Add($"{a.Name}:Trigger:{b.Name}");
                    expected.Add($"{b.Name}:Trigger:{a.Name}");
                }
            touching = now;
            begun += expected.Count / 2;
            // Compares whole sequences, so a missing, doubled or misplaced message fails, not just
            // a wrong pair.
            Assert.Equal(expected, journal.Where(l => l.Contains("Trigger")).ToList());
        }
        Assert.True(begun > 40, $"only {begun} contacts began: the layout does not exercise the broad phase");
    }
}

/// <summary>
/// Frames here are shorter than the 0.02 second physics step, so some frames pass without a step.
/// These tests check that drawn positions even this out.
/// </summary>
public class DrawnMotionTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    public void A_body_at_constant_speed_is_drawn_an_even_step_further_every_frame(int fps)
    {
        var rt = TestWorld.Make();
        SpriteRenderer child = null!;
        Rigidbody2D body = null!;
        rt.Build(() =>
        {
            var go = rt.CreateObject("alien");
            body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0;
            body.Velocity = new Vector2(-2, 1);
            // The sprite sits on a child, as the game's art does.
            child = rt.CreateObject("art", go).AddComponent<SpriteRenderer>();
        });
        // Lets some frames pass before measuring, so the start of the motion is not part of the
        // even steps compared below.
        rt.Frames(10, 1f / fps);
        var last = child.DrawnPosition;
        for (int i = 0; i < 3 * fps; i++)
        {
            rt.Frames(1, 1f / fps);
            var now = child.DrawnPosition;
            // The speed is the square root of 5, about 2.236, so at 60 frames a second each frame
            // must advance about 0.0373. Drawing the raw simulated position would instead give
            // frames with no movement and frames with 0.0447.
            Assert.Equal(new Vector2(-2, 1).Length() / fps, Vector2.Distance(last, now), 4);
            // Drawn within the last physics step, never ahead of the simulation.
            Assert.True(Vector2.Distance(now, child.Transform.Position) <= body.Velocity.Length() * rt.Time.FixedDeltaTime + 1e-4f);
            last = now;
        }
    }

    [Fact]
    public void A_sprite_without_a_moving_body_and_a_body_switched_off_are_drawn_where_they_are()
    {
        var rt = TestWorld.Make();
        SpriteRenderer still = null!, parked = null!;
        rt.Build(() =>
        {
            still = rt.CreateObject("still").AddComponent<SpriteRenderer>();
            still.Transform.Position = new Vector2(1, 2);
            var go = rt.CreateObject("parked");
            go.AddComponent<Rigidbody2D>().Velocity = new Vector2(3, 0);
            parked = go.AddComponent<SpriteRenderer>();
        });
        rt.Frames(3, 1f / 75);
        parked.GameObject.SetActive(false);
        rt.Frames(1, 1f / 75);
        // Moved with no frame in between: a body switched off must be drawn exactly where it is
        // put, with nothing left over from its earlier motion at speed 3.
        parked.Transform.Position = new Vector2(-4, 0);
        Assert.Equal(new Vector2(1, 2), still.DrawnPosition);
        Assert.Equal(new Vector2(-4, 0), parked.DrawnPosition);
    }
}

/// <summary>
/// Covers the shortcut for children of parents that change nothing: first when a parent counts as
/// plain, then that positions and shapes come out the same to the last bit as by the walk up the
/// parents.
/// </summary>
public class PlainParentTests
{
    /// <summary>
    /// A parent is plain only at exactly (+0, +0), unturned (a -0 turn is no turn) and at a scale of
    /// exactly one; anything else, however close, and its children are placed by the walk.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool> ParentStates => new()
    {
        { "plain", 0f, 0f, 0f, 1f, 1f, true },
        { "turned by -0", 0f, 0f, -0f, 1f, 1f, true },
        { "x at -0", -0f, 0f, 0f, 1f, 1f, false },
        { "y at -0", 0f, -0f, 0f, 1f, 1f, false },
        { "x a hair off", 1e-45f, 0f, 0f, 1f, 1f, false },
        { "turned a full turn", 0f, 0f, 360f, 1f, 1f, false },
        { "mirrored", 0f, 0f, 0f, -1f, 1f, false },
        { "y scaled a hair", 0f, 0f, 0f, 1f, 1.0000001f, false },
        { "scale not a number", 0f, 0f, 0f, float.NaN, 1f, false },
        { "flattened", 0f, 0f, 0f, 1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(ParentStates))]
    public void A_parent_is_plain_only_exactly_at_the_origin_unturned_and_unscaled(string state, float x, float y, float turn, float scaleX, float scaleY, bool plain)
    {
        var rt = TestWorld.Make();
        var parent = rt.CreateObject("p");
        var child = rt.CreateObject("c", parent);
        parent.Transform.LocalPosition = new Vector2(x, y);
        parent.Transform.LocalRotation = turn;
        parent.Transform.LocalScale = new Vector2(scaleX, scaleY);
        // The parent is changed after the child exists, and the question is put to the child,
        // which is itself untouched. Its answer must therefore take in what is above it. Since -0
        // equals 0 in an ordinary comparison, the rows with a position at -0 can only be told from
        // the plain one by sign or bits.
        Assert.True(plain == child.Transform.PlainForChildren(), state);
        // The same a level further down, through a plain child.
        Assert.True(plain == rt.CreateObject("g", child).Transform.PlainForChildren(), state);
    }

    /// <summary>Parents at the origin (one or two, a -0 among them or not) and a turned one; locals with -0 in them.</summary>
    public static TheoryData<string, float, float> Chains => new()
    {
        { "root", 2f, -0f },
        { "plain", 1f, -0f },
        { "two plain", 1.5f, -0f },
        { "parent at -0", 1f, -0f },
        { "turned parent", 0.25f, -1f },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_body_moves_and_its_shape_sits_bit_for_bit_where_the_walk_up_its_parents_puts_them(string chain, float x, float y)
    {
        var rt = TestWorld.Make();
        GameObject body = null!;
        rt.Build(() =>
        {
            GameObject? parent = null;
            if (chain != "root") parent = rt.CreateObject("p");
            if (chain == "two plain") parent = rt.CreateObject("p2", parent);
            if (chain == "parent at -0") parent!.Transform.LocalPosition = new Vector2(-0f, 0f);
            if (chain == "turned parent") { parent!.Transform.LocalRotation = 30f; parent.Transform.LocalScale = new Vector2(2f, 0.5f); }
            body = rt.CreateObject("b", parent);
            body.Transform.LocalPosition = new Vector2(x, y);
            body.Transform.LocalRotation = -0f;
            // Kinematic, so the velocity (and its -0) stays as set.
            var rb = body.AddComponent<Rigidbody2D>();
            rb.IsKinematic = true;
            rb.Velocity = new Vector2(0.7f, -0f);
            body.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.2f);
        });
        var t = body.Transform;
        var parentT = t.Parent;
        var move = new Vector2(0.7f, -0f) * rt.Time.FixedDeltaTime;
        // Worked out before the frame, while the body is still at its start. The move is made in
        // world space and then brought back into the parent's space. A root body just adds it, so
        // its y is -0 + -0, which stays -0; a +0 slipped in anywhere would make it +0 and fail the
        // bit comparison.
        var expected = parentT == null ? t.LocalPosition + move : parentT.InverseTransformPoint(t.Position + move);
        rt.Frames(1);
        Assert.Equal(Bits(expected), Bits(t.LocalPosition));
        // The shape from the getters that walk the parents.
        var box = body.GetComponent<BoxCollider2D>()!;
        // A turn of -0 is not unequal to 0, so it takes the exact (0, 1) and not a sine of -0,
        // whose sign could carry into the corner.
        var (sin, cos) = t.Rotation != 0 ? MathF.SinCos(t.Rotation * MathEx.Deg2Rad) : (0f, 1f);
        var corner = new Vector2(-0.15f, -0.1f) * t.LossyScale;
        var first = t.Position + new Vector2(corner.X * cos - corner.Y * sin, corner.X * sin + corner.Y * cos);
        Assert.Equal(Bits(first), Bits(box.World[0]));
    }

    /// <summary>
    /// Raw bits, because float equality calls -0 and +0 the same and would hide the very
    /// differences these tests look for.
    /// </summary>
    private static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
}

public class ShapePlacingTests
{
    public enum Change { None, Position, Rotation, Scale, Offset, Size, ParentPosition, ParentTurn, ParentScale, ParentTurnedAndBack, ParentScaledAndBack }

    /// <summary>
    /// A box left alone keeps its shape from step to step; any change to what it is placed from (its
    /// own transform, offset or size, or a parent's transform) shows in its shape on the next step,
    /// bit for bit where the walk up its parents puts it. A parent turned or scaled for a step and
    /// then put back leaves the box where it first sat, not where the odd step put it.
    /// </summary>
    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.Position)]
    [InlineData(Change.Rotation)]
    [InlineData(Change.Scale)]
    [InlineData(Change.Offset)]
    [InlineData(Change.Size)]
    [InlineData(Change.ParentPosition)]
    [InlineData(Change.ParentTurn)]
    [InlineData(Change.ParentScale)]
    [InlineData(Change.ParentTurnedAndBack)]
    [InlineData(Change.ParentScaledAndBack)]
    public void A_box_is_placed_anew_after_any_change_to_what_places_it_and_only_then(Change change)
    {
        var rt = TestWorld.Make();
        GameObject parent = null!, child = null!;
        BoxCollider2D box = null!;
        rt.Build(() =>
        {
            parent = rt.CreateObject("parent");
            child = rt.CreateObject("child", parent);
            child.Transform.LocalPosition = new Vector2(1.25f, -0.5f);
            child.Transform.LocalRotation = 30f;
            box = child.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f, 0.25f);
        });
        // Two steps, so the box has been placed and has also gone through a step with nothing
        // changed before the change is made.
        rt.Frames(2);
        // A copy, so that the last check compares with the old corners even if the box rewrites
        // its array in place.
        var before = box.World.ToArray();
        switch (change)
        {
            case Change.Position: child.Transform.LocalPosition += new Vector2(0.125f, 0); break;
            case Change.Rotation: child.Transform.LocalRotation = 45f; break;
            case Change.Scale: child.Transform.LocalScale = new Vector2(2f, 1f); break;
            case Change.Offset: box.Offset = new Vector2(0, 0.25f); break;
            case Change.Size: box.Size = new Vector2(0.5f, 0.75f); break;
            case Change.ParentPosition: parent.Transform.LocalPosition = new Vector2(-3f, 1f); break;
            case Change.ParentTurn: parent.Transform.LocalRotation = 90f; break;
            case Change.ParentScale: parent.Transform.LocalScale = new Vector2(0.5f, 0.5f); break;
            case Change.ParentTurnedAndBack:
                parent.Transform.LocalRotation = 90f;
                // The step in between makes the box take on the odd placement, so that putting the
                // parent back must place it once more.
                rt.Frames(1);
                parent.Transform.LocalRotation = 0f;
                break;
            case Change.ParentScaledAndBack:
                parent.Transform.LocalScale = new Vector2(0.5f, 0.5f);
                rt.Frames(1);
                parent.Transform.LocalScale = Vector2.One;
                break;
        }
        rt.Frames(1);

        var expected = WalkedCorners(box);
        Assert.Equal(expected.Select(Bits), box.World.Select(Bits));
        Assert.Equal(new Rect(expected.Min(p => p.X), expected.Min(p => p.Y), expected.Max(p => p.X) - expected.Min(p => p.X), expected.Max(p => p.Y) - expected.Min(p => p.Y)), box.Bounds);
        // The corners must equal the old ones exactly when nothing changed or the parent was put
        // back; in the other cases they must differ, which shows that the change was large enough
        // to matter.
        Assert.Equal(change is Change.None or Change.ParentTurnedAndBack or Change.ParentScaledAndBack, before.SequenceEqual(box.World));
    }

    /// <summary>
    /// Parents' plainness is found once for the bodies under them, and found again once a body on the
    /// way up from them moves: a body stepped before its parent turned found the parent plain, yet one
    /// stepped after the turn moves along the world's axes, not the parent's; and the colliders placed
    /// after the step sit where the turned parent puts them, with or without a body asking after the turn.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bodies_and_colliders_under_a_parent_turned_in_the_step_go_where_the_turned_parent_puts_them(bool bodyAfterTheTurn)
    {
        var rt = TestWorld.Make();
        GameObject parent = null!, early = null!;
        rt.Build(() =>
        {
            parent = rt.CreateObject("parent");
            early = rt.CreateObject("early", parent);
            var rb = early.AddComponent<Rigidbody2D>();
            rb.IsKinematic = true;
            rb.Velocity = new Vector2(1, 0);
            early.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.25f);
        });
        // In this step the early body moves under an unturned parent, so the parent has already
        // been found plain before it gets a body of its own.
        rt.Frames(1);
        // Added in play, so the parent steps after the early body and before the late one.
        var turning = parent.AddComponent<Rigidbody2D>();
        turning.IsKinematic = true;
        turning.AngularVelocity = 1500; // 30 degrees a step
        GameObject? late = null;
        if (bodyAfterTheTurn)
        {
            late = rt.CreateObject("late", parent);
            late.Transform.LocalPosition = new Vector2(0, 1);
            var lateBody = late.AddComponent<Rigidbody2D>();
            lateBody.IsKinematic = true;
            lateBody.Velocity = new Vector2(1, 0);
        }

        var lateStart = late?.Transform.LocalPosition ?? Vector2.Zero;
        rt.Frames(1);
        Assert.Equal(30f, parent.Transform.Rotation, 3);
        if (late != null)
        {
            // Takes away where the parent's turn alone carries the starting point, leaving the
            // body's own movement. Along the world's axes that is (0.02, 0); had it followed the
            // parent turned by 30 degrees, it would be about (0.0173, 0.01).
            var moved = late.Transform.Position - parent.Transform.TransformPoint(lateStart);
            Assert.Equal(rt.Time.FixedDeltaTime, moved.X, 5);
            Assert.Equal(0f, moved.Y, 5);
        }
        var box = early.GetComponent<BoxCollider2D>()!;
        // The early body stepped before the turn, but its collider must still be placed with the
        // parent's new rotation.
        Assert.Equal(WalkedCorners(box).Select(Bits), box.World.Select(Bits));
    }

    /// <summary>A box's corners from the getters that walk up its parents.</summary>
    private static Vector2[] WalkedCorners(BoxCollider2D box)
    {
        var t = box.Transform;
        var (sin, cos) = MathF.SinCos(t.Rotation * MathEx.Deg2Rad);
        return Enumerable.Range(0, 4).Select(i =>
        {
            // The offset is added before scaling, so it is scaled and turned along with the
            // corner; the world position comes last. Callers compare corner by corner, so
            // Corner(i) has to run in the same order as World.
            var l = (box.Corner(i) + box.Offset) * t.LossyScale;
            return t.Position + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
        }).ToArray();
    }

    private static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
}
