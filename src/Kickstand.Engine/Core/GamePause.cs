using Kickstand.Engine.Audio;

namespace Kickstand.Engine;

/// <summary>
/// The one owner of the time scale: whatever needs the game to stand still (a pause panel, a
/// full-screen ad, its loading screen) holds a pause and lets go of it. Time runs at 1 while nobody
/// holds, and stands at 0 while anyone does, so one holder letting go never starts the game under
/// another. A holder may also ask for silence (all audio paused) for as long as it holds.
/// Nothing else writes <see cref="Time.TimeScale"/>.
/// </summary>
public static class GamePause
{
    private sealed class State
    {
        public readonly Dictionary<object, bool> Holds = new(ReferenceEqualityComparer.Instance);
        public bool Silenced;
    }

    private static readonly EngineLocal<State> Current = new(nameof(GamePause), () => new State());

    /// <summary>Someone holds a pause: time stands still.</summary>
    public static bool IsPaused => Current.Value.Holds.Count > 0;

    /// <summary>The holders now, in no order.</summary>
    public static IReadOnlyCollection<object> Holders => Current.Value.Holds.Keys;

    public static bool IsHeld(object holder) => Current.Value.Holds.ContainsKey(holder);

    /// <summary>
    /// Holds a pause for <paramref name="holder"/> until it lets go; holding again only adds
    /// silence if asked. A component or object holds for its scene (a new scene clears it) unless it
    /// lives in the persistent scene; any other holder holds until it lets go.
    /// </summary>
    public static void Hold(object holder, bool silence = false)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var holds = Current.Value.Holds;
        holds[holder] = silence || (holds.TryGetValue(holder, out bool was) && was);
        Apply();
    }

    /// <summary>Lets go of the holder's pause (none held is fine): time runs again unless another holds.</summary>
    public static void Release(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        Current.Value.Holds.Remove(holder);
        Apply();
    }

    /// <summary>Lets go of every pause the test picks (an ad that ends takes its whole show with it).</summary>
    public static void ReleaseAll(Func<object, bool> which)
    {
        var holds = Current.Value.Holds;
        foreach (var holder in holds.Keys.Where(which).ToList()) holds.Remove(holder);
        Apply();
    }

    /// <summary>
    /// A screen starts: the pauses of the scenes that went (a pause panel left open, a holder
    /// destroyed) are dropped, so the new screen runs at time scale 1 unless something that
    /// outlives scenes (a full-screen ad) still holds.
    /// </summary>
    public static void ClearSceneHolds() => ReleaseAll(holder => !OutlivesScenes(holder));

    private static bool OutlivesScenes(object holder)
    {
        GameObject? go = holder switch
        {
            Component c => c.IsAlive() ? c.GameObject : null,
            GameObject g => g.IsAlive() ? g : null,
            _ => null,
        };
        if (holder is Component or GameObject)
            return go != null && go.Scene == go.Engine.SceneManager.PersistentScene;
        return true;
    }

    private static void Apply()
    {
        var state = Current.Value;
        Time.TimeScale = state.Holds.Count > 0 ? 0f : 1f;
        bool silence = state.Holds.ContainsValue(true);
        if (silence == state.Silenced) return;
        state.Silenced = silence;
        AudioListener.Pause = silence;
    }
}
