/*
 * Drives the effect preview scene through its on-screen buttons and labels. The constructor
 * registers the game, loads the scene and runs a frame, so each test starts on its own runtime
 * with the first effect showing. Press works a button, Shown and Preview read the result, and
 * FramesUntil steps time until an effect comes or goes.
 */
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Enemies;
using Vexlark.Game.Scenes;

namespace Vexlark.Tests.Game.Effects;

public class EffectsSceneTests
{
    /// <summary>
    /// Order matters: index 0 is the effect shown on loading, and the walk test compares the whole
    /// sequence.
    /// </summary>
    private static readonly string[] Names = ["GREEN SPARKS", "BLUE SPARKS", "RED SPARKS", "BOMB BLAST", "SMOKE", "FIRE", "BIG FIRE", "BOSS EXPLOSION"];

    private readonly Runtime _rt = new(PreferenceStore.InMemory(), 1);

    public EffectsSceneTests()
    {
        GameSetup.Register(_rt);
        _rt.LoadSceneNow(EffectsScene.Name);
        _rt.Frame(1f / 60f);
    }

    private EffectPreview Preview => _rt.FindObjectOfType<EffectPreview>()!;
    private string Shown => _rt.FindByName("EffectName")!.GetComponent<UIText>()!.Text;

    private void Press(string button)
    {
        _rt.Input.QueueElementPress(_rt.FindByName(button)!);
        _rt.Frame(1f / 60f);
        _rt.Frame(1f / 60f);
    }

    private int FramesUntil(Func<bool> condition) => _rt.Until(condition, "the effect to change", maxSeconds: 10f);

    [Fact]
    public void Next_and_previous_walk_every_effect_by_name_and_wrap_round_showing_one_at_a_time()
    {
        var seen = new List<string> { Shown };
        for (int i = 0; i < Names.Length; i++)
        {
            Press("EffectNextButton");
            seen.Add(Shown);
            Assert.Single(Preview.effects, e => e.Root.ActiveSelf);
        }
        // Eight presses give nine entries, the ninth being the first name again.
        Assert.Equal([.. Names, Names[0]], seen);
        Press("EffectPrevButton");
        Assert.Equal(Names[^1], Shown);
        Assert.Equal($"{Names.Length} / {Names.Length}", _rt.FindByName("EffectCounter")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void A_burst_plays_again_by_itself_after_it_has_gone_and_replay_starts_it_over()
    {
        var burst = Preview.Current.Root;
        FramesUntil(() => !burst.ActiveSelf);
        FramesUntil(() => burst.ActiveSelf);
        _rt.Frame(0.2f);
        // The 0.2 s frame makes the burst older than the two 1/60 s frames Press runs, so only a
        // restart can read younger.
        float age = burst.GetComponent<ParticleBurst>()!.age;
        Press("EffectReplayButton");
        Assert.True(burst.GetComponent<ParticleBurst>()!.age < age);
        Assert.Equal(Names[0], Shown);
    }

    [Fact]
    public void The_bomb_blast_is_shown_for_its_time_then_comes_back()
    {
        // Three steps from index 0 reach index 3, BOMB BLAST.
        for (int i = 0; i < 3; i++) Press("EffectNextButton");
        var blast = Preview.Current.Root;
        Assert.True(blast.ActiveSelf);
        int gone = FramesUntil(() => !blast.ActiveSelf);
        // Press has already used up some of the blast's time, so more slack is allowed below than
        // above.
        Assert.InRange(gone / 60f, EffectsScene.Tuning.BlastSeconds - 0.1f, EffectsScene.Tuning.BlastSeconds + 0.05f);
        FramesUntil(() => blast.ActiveSelf);
    }
}
