/*
 * Checks that a pause belongs to whoever asked for it: GamePause keeps Time.TimeScale at 0 while
 * at least one holder remains and brings it back to 1 when the last one goes. The tests call Hold,
 * Release and ClearSceneHolds, then read the static Time and AudioListener state that follows from
 * them. Each test creates its EngineHarness first, because the engine state read afterwards lives
 * under it. The last test shows that a holder's kind, scene object, persistent object or plain
 * token, decides whether a scene change drops it.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

public class GamePauseTests
{
    private sealed class Holder : Behaviour;

    [Theory]
    // Which holders ask, in order, and which let go: time runs only once nobody holds.
    [InlineData("a", "", 0f)]
    [InlineData("a", "a", 1f)]
    [InlineData("a b", "a", 0f)]
    [InlineData("a b", "b a", 1f)]
    [InlineData("a a", "a", 1f)]
    [InlineData("", "a", 1f)]
    public void Time_stands_still_while_anyone_holds(string hold, string release, float scale)
    {
        using var h = new EngineHarness();
        var holders = new Dictionary<string, object> { ["a"] = new object(), ["b"] = new object() };
        // Holders form a set, not a count: "a a" followed by one release of "a" ends at scale 1.
        // Releasing someone who never held, as in the last case, changes nothing.
        foreach (var name in hold.Split(' ', StringSplitOptions.RemoveEmptyEntries)) GamePause.Hold(holders[name]);
        foreach (var name in release.Split(' ', StringSplitOptions.RemoveEmptyEntries)) GamePause.Release(holders[name]);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(scale == 0f, GamePause.IsPaused);
        // No physics step and no scaled time while held.
        float before = Time.ScaledTime;
        h.RunFor(0.5f);
        // Comparing two booleans covers both outcomes: the clock must stand still when held and
        // must move when free.
        Assert.Equal(scale == 0f, Time.ScaledTime == before);
    }

    [Fact]
    public void Silence_lasts_as_long_as_a_holder_that_asked_for_it()
    {
        using var h = new EngineHarness();
        object panel = new(), ad = new();
        GamePause.Hold(panel);
        Assert.False(AudioListener.Pause);
        GamePause.Hold(ad, silence: true);
        Assert.True(AudioListener.Pause);
        GamePause.Hold(ad);     // holding again keeps the silence asked for before
        GamePause.Release(panel);
        Assert.True(AudioListener.Pause);
        Assert.Equal(0f, Time.TimeScale);
        GamePause.Release(ad);
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_new_screen_drops_the_holds_of_the_scene_that_went_and_keeps_the_persistent_ones()
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register("First", _ => new GameObject("panel").AddComponent<Holder>());
        h.Engine.SceneManager.LoadImmediately(0);
        var panel = GameObject.Find("panel")!.GetComponent<Holder>()!;
        var card = new GameObject("card").AddComponent<Holder>();
        GameObject.DontDestroyOnLoad(card.GameObject);
        var token = new object();

        GamePause.Hold(panel);
        GamePause.Hold(card);
        GamePause.ClearSceneHolds();
        Assert.False(GamePause.IsHeld(panel));
        Assert.True(GamePause.IsHeld(card));
        Assert.Equal(0f, Time.TimeScale);

        // A plain object belongs to no scene, so clearing scene holds has to leave it alone until
        // it is released by hand.
        GamePause.Hold(token);
        GamePause.Release(card);
        GamePause.ClearSceneHolds();
        Assert.True(GamePause.IsHeld(token));
        GamePause.Release(token);
        Assert.Equal(1f, Time.TimeScale);

        // A holder that was destroyed holds no more once a screen starts.
        GamePause.Hold(card);
        GameObject.Destroy(card.GameObject);
        h.Frame();
        GamePause.ClearSceneHolds();
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
