using System.Collections.Concurrent;
using System.Reflection;

namespace Vexlark.Engine;

/// <summary>
/// What the engine reads of one component type, found once per type: which steps it overrides, the
/// fields a copy remaps, and a number under which a runtime can keep that type's components. Every
/// registered component holds its type's, and a copy inherits its template's, so registering or
/// copying a component asks no look-up by type (a scene load registers thousands).
/// </summary>
internal sealed class ComponentType
{
    private static readonly ConcurrentDictionary<Type, ComponentType> ByType = new();
    private static int _count;

    /// <summary>Numbers the types in the order first met, from 0.</summary>
    public readonly int Number = Interlocked.Increment(ref _count) - 1;
    /// <summary><see cref="StepKind"/> flags; -1 until asked of a first component of the type.</summary>
    private int _steps = -1;
    private FieldInfo[]? _copiedFields;

    private ComponentType() { }

    public static ComponentType Of(Type type) =>
        ByType.TryGetValue(type, out var known) ? known : ByType.GetOrAdd(type, static _ => new ComponentType());

    public static ComponentType Of(Component c) => c.Kind ??= Of(c.GetType());

    /// <summary>Which steps the type of <paramref name="c"/> (this type) overrides.</summary>
    public StepKind Steps(Component c)
    {
        if (_steps < 0) _steps = (int)c.OverriddenSteps();
        return (StepKind)_steps;
    }

    /// <summary>The fields a copy of <paramref name="c"/> (of this type) reads back and remaps.</summary>
    public FieldInfo[] CopiedFields(Component c) => _copiedFields ??= Copier.Fields(c.GetType());
}

/// <summary>The <see cref="ComponentType"/> of <typeparamref name="T"/>, found once where the type is known when compiled.</summary>
internal static class ComponentTypeOf<T>
{
    public static readonly ComponentType Value = ComponentType.Of(typeof(T));
}
