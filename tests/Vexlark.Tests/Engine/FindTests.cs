using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

/// <summary>
/// What <see cref="Runtime.FindObjectOfType{T}"/> answers: the first made of the components of the
/// type on a shown object. A sealed type is searched through its own components alone, any other
/// through every component, so each case asks both ways and they must agree.
/// </summary>
public class FindTests
{
    private abstract class Findable : Component;
    private sealed class Target : Findable;
    private sealed class Other : Component;

    private sealed class World
    {
        public readonly Runtime Rt = TestWorld.Make();
        public GameObject Add(string name, bool shown = true)
        {
            GameObject go = null!;
            Rt.Build(() =>
            {
                go = Rt.CreateObject(name, active: shown);
                go.AddComponent<Other>();
                go.AddComponent<Target>();
            });
            return go;
        }

        public string? Found()
        {
            var exact = Rt.FindObjectOfType<Target>();
            var any = Rt.FindObjectOfType<Findable>();
            Assert.Same(any, exact);
            return exact?.Name;
        }
    }

    // Each case: what is done to a world of a hidden "a" and shown "b" and "c" (made in that order),
    // after a first search; and the name found then.
    private static readonly Dictionary<string, (Action<World> Do, string? Found)> Cases = new()
    {
        ["the first shown of several"] = (_ => { }, "b"),
        ["an earlier one shown"] = (w => w.Rt.FindByName("a")!.SetActive(true), "a"),
        ["the first hidden"] = (w => w.Rt.FindByName("b")!.SetActive(false), "c"),
        ["the first destroyed"] = (w => { w.Rt.Destroy(w.Rt.FindByName("b")); w.Rt.Frames(1); }, "c"),
        ["its component switched off"] = (w => w.Rt.FindByName("b")!.GetComponent<Target>()!.Enabled = false, "b"),
        ["all hidden"] = (w => { w.Rt.FindByName("b")!.SetActive(false); w.Rt.FindByName("c")!.SetActive(false); }, null),
        ["one made after the first search"] = (w =>
        {
            w.Rt.FindByName("b")!.SetActive(false);
            w.Rt.FindByName("c")!.SetActive(false);
            w.Add("d");
        }, "d"),
        ["a copy made after the first search"] = (w =>
        {
            w.Rt.FindByName("b")!.SetActive(false);
            w.Rt.FindByName("c")!.SetActive(false);
            w.Rt.Instantiate(w.Rt.FindByName("a")!).SetActive(true);
        }, "a(Clone)"),
        ["many others destroyed before it"] = (w =>
        {
            // Enough go for the runtime to close the gaps in its list of components.
            var others = Enumerable.Range(0, 200).Select(i => w.Add("x" + i, shown: false)).ToList();
            w.Add("e");
            w.Rt.FindByName("b")!.SetActive(false);
            w.Rt.FindByName("c")!.SetActive(false);
            foreach (var o in others) w.Rt.Destroy(o);
            w.Rt.Frames(1);
        }, "e"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_first_made_of_a_type_on_a_shown_object_is_found(string name)
    {
        var (act, found) = Cases[name];
        var w = new World();
        w.Add("a", shown: false);
        w.Add("b");
        w.Add("c");
        Assert.Equal("b", w.Found());

        act(w);

        Assert.Equal(found, w.Found());
    }
}
