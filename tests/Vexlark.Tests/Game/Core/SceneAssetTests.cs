/*
 * Guards the names and counts that tie the scene to its art, sounds and tuning table. One pair of
 * tests fixes what a missing name does: an exception in tests, one log line in the player's game.
 * The others build the scene, walk through its components for sprites and sounds that are used
 * only later, and compare the number and order of worlds in the places that keep them.
 */
using System.Reflection;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Economy;
using Vexlark.Game.Scenes;
using Vexlark.Game.World;
using Xunit;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Core;

/// <summary>Every sprite and sound "Level1" names is one the game makes, and the worlds agree with the tuning table.</summary>
public class SceneAssetTests
{
    [Fact]
    public void A_name_the_game_does_not_make_fails_here_instead_of_drawing_white_or_staying_silent()
    {
        Assert.Throws<KeyNotFoundException>(() => ArtLibrary.Find("no_such_sprite"));
        Assert.Throws<KeyNotFoundException>(() => SceneKit.Clip("no_such_sound"));
    }

    [Fact]
    public void In_the_players_game_a_missing_name_says_so_once_and_plays_on()
    {
        var lines = new List<string>();
        // Three notes of the same name must give one line, and the control character in the name
        // must come out as visible text.
        for (int i = 0; i < 3; i++) MissingAssets.Note("sprite", "gone\u001b[2J", "a white patch is drawn instead", strict: false, lines.Add);
        Assert.Equal(["No sprite named \"gone\\u001b[2J\"; a white patch is drawn instead."], lines);
    }

    [Fact]
    public void Every_picture_drawn_later_and_every_sound_of_the_built_scene_exists()
    {
        // Building the scene already met every sprite and sound it sets at once (a missing one throws in the tests).
        var run = new Level1Run();
        var components = run.Rt.AllObjects.SelectMany(o => o.Components).ToList();
        // These components hold sprite names and not pictures, so building the scene alone would
        // not reveal a wrong one.
        var later = components.OfType<DrawnWhenShown>().SelectMany(d => d.pieces.Select(p => p.Sprite))
            .Concat(components.OfType<Unlocker>().Select(u => u.previewSprite)).Distinct().ToList();
        // An empty list would let the check below pass without testing a single name.
        Assert.NotEmpty(later);
        Assert.All(later, name => Assert.True(ArtLibrary.Shared.TryGet(name, out _), $"no sprite \"{name}\""));

        // Reflection finds public instance fields of type AudioClip, so a new one is covered
        // without a change here; a property or a list of clips is not seen.
        var soundFields = components.SelectMany(c => c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)).Select(f => (Where: $"{c.GetType().Name}.{f.Name}", Clip: f.GetValue(c)))).ToList();
        // The lower limit catches a search that has stopped finding fields.
        Assert.True(soundFields.Count >= 15, $"{soundFields.Count} sound fields found");
        Assert.All(soundFields, f => Assert.True(f.Clip != null, $"{f.Where} has no sound"));
    }

    [Fact]
    public void The_scene_has_as_many_worlds_as_the_tuning_table_and_the_art()
    {
        var scene = new Level1Run().Scene;
        Assert.Equal(WorldArt.WorldCount, T.Worlds.Length);
        Assert.Equal(T.Worlds.Length, scene.Worlds.Manager.worlds.Count);
        Assert.Equal(T.Worlds.Length - 1, scene.Economy.WorldButtons.Length);   // world 0 is free
        // The list order must match the ids: the world at index 2 must carry worldID 2.
        Assert.Equal(Enumerable.Range(0, T.Worlds.Length), scene.Worlds.Manager.worlds.Select(w => w.GetComponent<WorldData>()!.worldID));
    }
}
