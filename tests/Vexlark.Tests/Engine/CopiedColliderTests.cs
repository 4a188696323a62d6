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
}
