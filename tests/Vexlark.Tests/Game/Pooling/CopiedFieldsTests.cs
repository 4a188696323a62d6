using System.Collections;
using System.Reflection;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Run;
using Xunit;

namespace Vexlark.Tests.Game.Pooling;

/// <summary>
/// A copy reads back only the fields whose type can hold something it remaps. Over every object of
/// every scene of the game (templates, pools and their copies), a field it leaves out must hold
/// nothing a full field-by-field copy would have remapped, or a copy would point into its template.
/// </summary>
public class CopiedFieldsTests
{
    [Fact]
    public void No_field_a_copy_leaves_out_holds_an_object_a_list_or_an_array_in_any_scene()
    {
        var store = PreferenceStore.InMemory();
        ReturningPlayer.SetUp(store);
        var rt = new Runtime(store, seed: 1);
        GameSetup.Register(rt);
        var missed = new List<string>();
        var typesSeen = new HashSet<Type>();
        int leftOut = 0;
        foreach (string scene in rt.SceneNames.ToList())
        {
            rt.LoadSceneNow(scene);
            // Pools fill on their owners' first frames.
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
            foreach (var c in rt.Roots.SelectMany(Tree).SelectMany(go => go.ComponentList))
            {
                var copied = Copier.Fields(c.GetType()).ToHashSet();
                typesSeen.Add(c.GetType());
                foreach (var f in AllReferenceFields(c.GetType()).Where(f => !copied.Contains(f)))
                {
                    leftOut++;
                    if (f.GetValue(c) is GameObject or Component or Transform or Array or IList)
                        missed.Add($"{scene}: {c.GetType().Name}.{f.Name}");
                }
            }
        }
        Assert.Empty(missed.Distinct());
        // The walk reached the game's components and the fields left out of their copies.
        Assert.True(typesSeen.Count > 50, $"only {typesSeen.Count} component types seen");
        Assert.True(leftOut > 0);
    }

    private static IEnumerable<GameObject> Tree(GameObject go) => go.ChildList.SelectMany(Tree).Prepend(go);

    private static IEnumerable<FieldInfo> AllReferenceFields(Type t)
    {
        for (var x = t; x != typeof(Component); x = x.BaseType!)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) yield return f;
    }
}
