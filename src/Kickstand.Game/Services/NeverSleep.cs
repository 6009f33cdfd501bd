namespace Kickstand.Game.Services;

/// <summary>Keeps the screen from dimming or sleeping while the game runs.</summary>
public sealed class NeverSleep : Behaviour
{
    /// <summary>
    /// Puts one into the scene being built unless a copy already lives on from an earlier scene, so
    /// that a scene loaded again and again does not gather persistent copies.
    /// </summary>
    public static void Ensure()
    {
        if (FindObjectOfType<NeverSleep>(true) == null) new GameObject(nameof(NeverSleep)).AddComponent<NeverSleep>();
    }

    protected override void Awake()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        DontDestroyOnLoad(GameObject);
    }
}
