/*
 * Copies one small template and checks, a field at a time, what the copy's component holds. Cases
 * pairs each kind of field with a reader and an expected value worked out from a world, and the
 * theory runs once per key. CopyOnce builds a template and its copy afresh for each run, so runs
 * share only the static PinNext, which is set around a single AddComponent call. Check then
 * compares the copy's field and afterwards the template's, which must not have changed.
 */
using System.Collections;
using Vexlark.Engine;
using Xunit;

namespace Vexlark.Tests.Engine;

/// <summary>
/// What a copy does with each kind of component field: references into the template point at the
/// copy's counterparts, lists and arrays are new (elements remapped), everything else is shared.
/// </summary>
public class CopierTests
{
    private class HolderBase : Component
    {
        /// <summary>
        /// Private to the base class, so Holder itself reaches it only through the property; the
        /// copy must have it remapped all the same.
        /// </summary>
        private GameObject? _baseRoot;
        public GameObject? BaseRoot { get => _baseRoot; set => _baseRoot = value; }
    }

    private sealed class Holder : HolderBase
    {
        /// <summary>
        /// Read by the initializer of Pinned when a Holder is constructed, which is how a readonly
        /// field gets an object here. It is null again before the copy is made, so a copy's Pinned
        /// can hold the copied child only if the copying itself wrote it.
        /// </summary>
        internal static GameObject? PinNext;
        public readonly GameObject? Pinned = PinNext;
        public readonly List<GameObject> Fixed = new();
        public GameObject? Child, Outside, Missing = null;
        public Marker? Marker;
        public Component? AnyPart;
        public IEnumerable<GameObject>? Sequence;
        public Transform? ChildTransform;
        public object? Boxed;
        public IReadOnlyList<GameObject>? View;
        public Material? Look;
        public List<GameObject?> Objects = new();
        public GameObject?[] ObjectArray = [];
        public List<int> Numbers = new();
        public int[] NumberArray = [];
        public List<string>? NoList = null;
    }

    private sealed class Marker : Component { }

    /// <summary>
    /// Template and copy have the same shape, so one Expected function serves both: given
    /// (template, copy) it tells what the copy must hold, given (template, template) what the
    /// template must still hold.
    /// </summary>
    private sealed record World(GameObject Root, GameObject Child, GameObject Outside, Holder Holder);

    // Each case: the field, and the value it must hold in a world (the template's or the copy's;
    // the outside object always belongs to the template's).
    private static readonly Dictionary<string, (Func<Holder, object?> Read, Func<World, World, object?> Expected)> Cases = new()
    {
        ["GameObject"] = (h => h.Child, (t, w) => w.Child),
        ["Component subtype"] = (h => h.Marker, (t, w) => w.Child.GetComponent<Marker>()),
        ["Component field holding a subtype"] = (h => h.AnyPart, (t, w) => w.Child.GetComponent<Marker>()),
        ["Transform"] = (h => h.ChildTransform, (t, w) => w.Child.Transform),
        ["interface field holding an array"] = (h => h.Sequence, (t, w) => new[] { w.Child, t.Outside }),
        ["object field holding an object"] = (h => h.Boxed, (t, w) => w.Child),
        ["interface field holding a list"] = (h => h.View, (t, w) => new List<GameObject> { w.Root }),
        ["object outside the template"] = (h => h.Outside, (t, w) => t.Outside),
        ["other reference"] = (h => h.Look, (t, w) => t.Holder.Look),
        ["null object"] = (h => h.Missing, (t, w) => null),
        ["null list"] = (h => h.NoList, (t, w) => null),
        ["base class field"] = (h => h.BaseRoot, (t, w) => w.Root),
        ["readonly object"] = (h => h.Pinned, (t, w) => w.Child),
        ["readonly list"] = (h => h.Fixed, (t, w) => new List<GameObject> { w.Child, t.Outside }),
        ["List<GameObject>"] = (h => h.Objects, (t, w) => new List<GameObject?> { w.Child, w.Root, t.Outside, null }),
        ["GameObject[]"] = (h => h.ObjectArray, (t, w) => new[] { null, w.Root, t.Outside }),
        ["List<int>"] = (h => h.Numbers, (t, w) => new List<int> { 4, 5 }),
        ["int[]"] = (h => h.NumberArray, (t, w) => new[] { 6, 7 }),
    };

    public static TheoryData<string> FieldKinds => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void A_copy_remaps_references_into_the_template_and_shares_the_rest(string kind)
    {
        var (template, copy) = CopyOnce();
        var (read, expected) = Cases[kind];

        Check(expected(template, copy), read(copy.Holder));
        // The template keeps its own values, and collections are not shared with the copy.
        Check(expected(template, template), read(template.Holder));
        // Check compares contents alone and would pass if both fields held one list, so identity
        // is tested apart. A null field does not match the pattern and is skipped.
        if (read(copy.Holder) is IEnumerable collection) Assert.NotSame(read(template.Holder), collection);
    }

    /// <summary>
    /// Sequences are compared element by element, in order, whatever the container, and the actual
    /// value must be a sequence too. Anything else must be the very same reference; an expected
    /// null therefore fails if the copy got an empty list instead.
    /// </summary>
    private static void Check(object? expected, object? actual)
    {
        if (expected is IEnumerable items) Assert.Equal(items.Cast<object?>(), Assert.IsAssignableFrom<IEnumerable>(actual).Cast<object?>());
        else Assert.Same(expected, actual);
    }

    private static (World Template, World Copy) CopyOnce()
    {
        var rt = TestWorld.Make();
        var outside = rt.CreateObject("outside");
        var root = rt.CreateObject("enemy", active: false);
        var child = rt.CreateObject("shield", root);
        child.AddComponent<Marker>();
        Holder.PinNext = child;
        var h = root.AddComponent<Holder>();
        Holder.PinNext = null;
        h.Fixed.AddRange([child, outside]);
        h.Child = child;
        h.Outside = outside;
        h.Marker = child.GetComponent<Marker>();
        h.AnyPart = h.Marker;
        h.Sequence = new[] { child, outside };
        h.ChildTransform = child.Transform;
        h.Boxed = child;
        h.View = new List<GameObject> { root };
        h.Look = new Material("look");
        h.BaseRoot = root;
        h.Objects = [child, root, outside, null];
        h.ObjectArray = [null, root, outside];
        h.Numbers = [4, 5];
        h.NumberArray = [6, 7];

        var copyRoot = rt.Instantiate(root);
        var template = new World(root, child, outside, h);
        // The shield is the root's one child, so the copy's counterpart is Children[0]. The
        // outside object is not under the root and has no counterpart, so both worlds name the
        // same one.
        return (template, new World(copyRoot, copyRoot.Children[0], outside, copyRoot.GetComponent<Holder>()!));
    }
}
