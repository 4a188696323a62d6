using System.Numerics;
using Vexlark.Engine;
using Xunit;

namespace Vexlark.Tests.Engine;

public class CopiedColliderTests
{
    [Fact]
    public void A_pooled_copy_woken_in_play_takes_its_first_physics_step_without_allocating()
    {
        var rt = TestWorld.Make();
        var template = rt.CreateObject("Template", active: false);
        template.AddComponent<Rigidbody2D>().GravityScale = 0;
        template.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var first = rt.Instantiate(template, new Vector2(-3, 0));
        var copy = rt.Instantiate(template, new Vector2(3, 0));
        rt.Frames(5);
        // The first wake warms the engine's own lists; the second shows what one more copy costs.
        first.SetActive(true);
        rt.Frames(5);
        first.SetActive(false);
        rt.Frames(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.SetActive(true);
        rt.Frames(1);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.Equal(new Rect(2.5f, -0.5f, 1, 1), copy.GetComponent<BoxCollider2D>()!.Bounds);
    }

    /// <summary>Copies of one template, woken in turn over one wall: each begins its own contact.</summary>
    [Theory]
    [InlineData(false)] // the first copy still touches the wall when the second arrives
    [InlineData(true)]  // the first copy was switched off (its contacts forgotten) before the second arrives
    public void Every_copy_of_a_template_has_its_own_contacts(bool firstSwitchedOff)
    {
        var rt = TestWorld.Make();
        var journal = new List<string>();
        GameObject wall = null!, template = null!;
        rt.Build(() =>
        {
            wall = rt.CreateObject("wall");
            var r = wall.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "wall";
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 10);
            template = rt.CreateObject("shot", active: false);
            template.AddComponent<Rigidbody2D>().GravityScale = 0;
            template.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        });
        var first = rt.Instantiate(template, new Vector2(0, 1));
        first.SetActive(true);
        rt.Frames(2);
        if (firstSwitchedOff) first.SetActive(false);
        rt.Frames(1);
        var second = rt.Instantiate(template, new Vector2(0, -1));
        second.SetActive(true);
        rt.Frames(2);
        if (firstSwitchedOff)
        {
            // Woken again where it was: a new contact, not the old one carried over.
            first.SetActive(true);
            rt.Frames(2);
        }

        Assert.Equal(firstSwitchedOff ? 3 : 2, journal.Count(l => l.StartsWith("wall:Trigger", StringComparison.Ordinal)));
    }
}
