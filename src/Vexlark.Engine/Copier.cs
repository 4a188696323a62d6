using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Vexlark.Engine;

/// <summary>
/// Deep copy of a template tree. Components are cloned field by field; every reference to an object,
/// component or transform inside the template is pointed at its counterpart in the copy, lists and
/// arrays are copied too, and everything else (sprites, clips, controllers) is shared.
/// </summary>
internal static class Copier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    // The look-up from template to copy and the list of copied components, kept between copies (a
    // level fills its pools with hundreds); taken while in use, so a copy made inside another makes its own.
    [ThreadStatic] private static Dictionary<object, object>? _spareMap;
    [ThreadStatic] private static List<Component>? _spareCopies;

    public static GameObject Copy(Runtime rt, GameObject template, GameObject? parent, Vector2? position)
    {
        var map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = _spareCopies ?? new List<Component>();
        _spareMap = null;
        _spareCopies = null;
        // Built without lifecycle calls, as a scene is; then only the copy is woken: the rest of the
        // scene is awake already, and a walk over all of it for every copy was most of a pool's filling.
        // A copy made inside a build is woken with the rest of that build.
        bool outer = !rt.Building;
        GameObject root;
        try
        {
            rt.Building = true;
            root = CopyTree(rt, template, parent, map, copies);
            foreach (var c in copies) Remap(c, map);
            if (position is { } p) root.Transform.Position = p;
        }
        finally
        {
            rt.Building = !outer;
            map.Clear();
            copies.Clear();
            _spareMap = map;
            _spareCopies = copies;
        }
        if (outer) rt.Lifecycle.ActivateTree(root);
        return root;
    }

    private static GameObject CopyTree(Runtime rt, GameObject src, GameObject? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var go = rt.CreateObject(parent == null ? src.Name + "(Clone)" : src.Name, parent, src.ActiveSelf);
        if (parent != null && src.Parent == null) go.Name = src.Name + "(Clone)";
        go.Tag = src.Tag;
        var st = src.Transform; var dt = go.Transform;
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;
        dt.Size = st.Size;
        dt.Z = st.Z;
        if (src.Parent == null || parent == null) dt.Position = st.Position;
        map[src] = go;
        map[st] = dt;
        foreach (var c in src.ComponentList)
        {
            var copy = c.CloneShallow();
            map[c] = copy;
            go.AttachComponent(copy);
            copies.Add(copy);
        }
        foreach (var child in src.ChildList) CopyTree(rt, child, go, map, copies);
        return go;
    }

    /// <summary>The fields of a component type a copy reads back and remaps, from the type up to <see cref="Component"/>.</summary>
    internal static FieldInfo[] Fields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (MayHoldRemapped(fi.FieldType)) list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Whether a field of this type can hold what a copy remaps: an object, component or transform, an
    /// array or a List&lt;T&gt;. A field of any other class (a sprite, a clip, a callback, a text) never
    /// can, since no subclass of it is one of those; such fields are left out of a type's list, so a
    /// copy does not read each of them back by reflection only to share it.
    /// </summary>
    internal static bool MayHoldRemapped(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return false;
        if (t.IsInterface || t == typeof(object) || t.IsArray || t == typeof(Array)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return true;
        return typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
            || t.IsAssignableFrom(typeof(GameObject)) || t.IsAssignableFrom(typeof(Component)) || t.IsAssignableFrom(typeof(Transform));
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ComponentType.Of(c).CopiedFields(c))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    // A list held by a component is copied as a list of the same type. Its type is only known from the
    // value, which the trimmer cannot follow; every such list is a List<T> (the test just below), and the
    // dependency keeps List<T>'s constructors for every T the program uses.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> is created here; its constructors are kept by the dynamic dependency.")]
    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (v is GameObject or Component or Transform)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            // An array of any class is also an object[] (arrays are covariant): its elements are read
            // and written in place, not through the boxing Array.GetValue and SetValue. Each remapped
            // element has its original's type, so the store fits the array.
            if (copy is object?[] items)
                for (int i = 0; i < items.Length; i++)
                    if (items[i] is { } e) items[i] = RemapValue(e, map);
            return copy;
        }
        if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
            bool refs = !v.GetType().GetGenericArguments()[0].IsValueType;
            foreach (var e in list) copy.Add(refs && e != null ? RemapValue(e, map) : e);
            return copy;
        }
        return v;
    }
}
