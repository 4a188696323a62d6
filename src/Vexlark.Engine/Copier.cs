using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Vexlark.Engine;

/// <summary>
/// Deep copy of a template tree. Components are cloned field by field; every reference to an object,
/// component or transform inside the template is pointed at its counterpart in the copy, lists and
/// arrays are copied too, and everything else (sprites, clips, controllers) is shared.
/// </summary>
/// <remarks>
/// Scene loads build their pools through here, so the per-type field walk is compiled once into a
/// delegate instead of going through FieldInfo.GetValue/SetValue on every copy. The compiled code
/// is emitted IL because readonly fields are remapped too, which expression trees cannot assign.
/// </remarks>
internal static class Copier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Dictionary<object, object>>> Remappers = new();
    private static readonly Func<Type, Action<Component, Dictionary<object, object>>> BuildRemapper = Build;

    public static GameObject Copy(Runtime rt, GameObject template, GameObject? parent, Vector2? position)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        bool building = rt.Building;
        GameObject root = null!;
        rt.Build(() =>
        {
            root = CopyTree(rt, template, parent, map, copies);
            foreach (var c in copies) Remapper(c.GetType())(c, map);
            if (position is { } p) root.Transform.Position = p;
        });
        // Build() woke every active root; a copy placed under a parent is woken here.
        if (!building && parent != null) rt.Lifecycle.ActivateTree(root);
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

    /// <summary>The compiled field remapper of a component type (built once, shared by all threads).</summary>
    internal static Action<Component, Dictionary<object, object>> Remapper(Type t) => Remappers.GetOrAdd(t, BuildRemapper);

    /// <summary>How a field (or an element of a copied list or array) is treated, decided from its declared type.</summary>
    private enum Kind { Share, Map, List, Array, Dynamic }

    private static Kind KindOf(Type t, bool element)
    {
        if (t.IsValueType || t.IsPointer || t.IsByRef) return Kind.Share;
        if (typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t))
            return Kind.Map;
        if (!element && t.IsSZArray) return Kind.Array;
        if (!element && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        // Nested lists and arrays, and declared types that may hold an object, component, transform,
        // list or array (object, Array, any interface), are looked at by their value at copy time.
        if (element && (t.IsSZArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))) return Kind.Dynamic;
        if (t == typeof(object) || t == typeof(Array) || t.IsInterface) return Kind.Dynamic;
        // Anything else (strings, sprites, delegates, multi-dimensional arrays, ...) can never hold
        // something the copy remaps, so it stays shared.
        return Kind.Share;
    }

    private static Action<Component, Dictionary<object, object>> Build(Type t)
    {
        var fields = new List<(FieldInfo Field, MethodInfo Helper)>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.FieldType.IsValueType || fi.FieldType == typeof(string)) continue;
                var helper = HelperFor(fi.FieldType);
                if (helper != null) fields.Add((fi, helper));
            }
        if (fields.Count == 0) return static (_, _) => { };

        var dm = new DynamicMethod("Remap_" + t.Name, typeof(void), [typeof(Component), typeof(Dictionary<object, object>)],
            typeof(Copier).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var self = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, self);
        foreach (var (field, helper) in fields)
        {
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, helper);
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<Component, Dictionary<object, object>>>();
    }

    /// <summary>The typed helper that remaps one field's value, or null when the field always stays shared.</summary>
    private static MethodInfo? HelperFor(Type fieldType)
    {
        switch (KindOf(fieldType, element: false))
        {
            case Kind.Map: return Helper(nameof(MapRef), fieldType);
            case Kind.Dynamic: return Helper(nameof(MapDynamic), fieldType);
            case Kind.Array:
            {
                var e = fieldType.GetElementType()!;
                return Helper(KindOf(e, element: true) switch
                {
                    Kind.Map => nameof(CopyArrayMapped),
                    Kind.Dynamic => nameof(CopyArrayDynamic),
                    _ => nameof(CopyArrayShallow),
                }, e);
            }
            case Kind.List:
            {
                var e = fieldType.GetGenericArguments()[0];
                return Helper(KindOf(e, element: true) switch
                {
                    Kind.Map => nameof(CopyListMapped),
                    Kind.Dynamic => nameof(CopyListDynamic),
                    _ => nameof(CopyListShallow),
                }, e);
            }
            default: return null;
        }
    }

    private static MethodInfo Helper(string name, Type arg) =>
        typeof(Copier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(arg);

    private static T? MapRef<T>(T? v, Dictionary<object, object> map) where T : class =>
        v != null && map.TryGetValue(v, out var m) ? (T)m : v;

    private static T? MapDynamic<T>(T? v, Dictionary<object, object> map) where T : class =>
        v == null ? null : (T)RemapValue(v, map);

    private static T[]? CopyArrayShallow<T>(T[]? v, Dictionary<object, object> map) => v == null ? null : (T[])v.Clone();

    private static T[]? CopyArrayMapped<T>(T[]? v, Dictionary<object, object> map) where T : class
    {
        if (v == null) return null;
        var copy = (T[])v.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i] is { } e && map.TryGetValue(e, out var m)) copy[i] = (T)m;
        return copy;
    }

    private static T[]? CopyArrayDynamic<T>(T[]? v, Dictionary<object, object> map) where T : class
    {
        if (v == null) return null;
        var copy = (T[])v.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i] is { } e) copy[i] = (T)RemapValue(e, map);
        return copy;
    }

    // A declared List<T> may hold a subclass of it; like any other object that one is shared.
    private static List<T>? CopyListShallow<T>(List<T>? v, Dictionary<object, object> map) =>
        v == null || v.GetType() != typeof(List<T>) ? v : new List<T>(v);

    private static List<T>? CopyListMapped<T>(List<T>? v, Dictionary<object, object> map) where T : class
    {
        if (v == null || v.GetType() != typeof(List<T>)) return v;
        var copy = new List<T>(v.Count);
        foreach (var e in v) copy.Add(e != null && map.TryGetValue(e, out var m) ? (T)m : e!);
        return copy;
    }

    private static List<T>? CopyListDynamic<T>(List<T>? v, Dictionary<object, object> map) where T : class
    {
        if (v == null || v.GetType() != typeof(List<T>)) return v;
        var copy = new List<T>(v.Count);
        foreach (var e in v) copy.Add(e != null ? (T)RemapValue(e, map) : e!);
        return copy;
    }

    /// <summary>Remaps a value by what it is at copy time (fields declared as object, an interface or Array).</summary>
    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (v is GameObject or Component or Transform)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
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
