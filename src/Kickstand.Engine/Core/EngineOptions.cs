namespace Kickstand.Engine;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    public const string DefaultIdentifier = "com.kickstand.game";
    public const string DefaultProductName = "Kickstand";

    /// <summary>The user's data folder; see <see cref="Storage.DataFolder"/>.</summary>
    public required string DataFolder { get; init; }

    public IClock Clock { get; init; } = new SystemClock();
    public string Identifier { get; init; } = DefaultIdentifier;
    public string ProductName { get; init; } = DefaultProductName;

    /// <summary>When false (tests), <see cref="Application.OpenURL"/> records the URL but launches nothing.</summary>
    public bool LaunchUrls { get; init; } = true;

    /// <summary>Seed for <see cref="Random"/>; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>When true (tests), an exception caught by the guard is kept in <see cref="Engine.Errors"/>.</summary>
    public bool RecordErrors { get; init; }

    /// <summary>When true (the game window), audio opens the sound device; otherwise (tests, headless runs) it is recorded only.</summary>
    public bool OpenAudioDevice { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
