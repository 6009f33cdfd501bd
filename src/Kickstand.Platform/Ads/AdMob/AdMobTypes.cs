namespace Kickstand.Platform.Ads.AdMob;

/// <summary>A request for an ad; the stand-in needs nothing in it.</summary>
public sealed class AdRequest;

/// <summary>A paid value: micro-units of <see cref="CurrencyCode"/> for one impression.</summary>
public sealed record AdValue(long Value, string? CurrencyCode);

/// <summary>What one mediation adapter tells about the ad it served.</summary>
public sealed record AdapterResponseInfo(string? AdSourceName, string AdapterClassName);

/// <summary>What AdMob tells about a loaded ad.</summary>
public sealed class ResponseInfo(string responseId, AdapterResponseInfo? loaded)
{
    public string ResponseId => responseId;
    public AdapterResponseInfo? ServingAdapter() => loaded;

    public override string ToString() =>
        $"{{ \"Response ID\": \"{responseId}\", \"Adapter\": \"{loaded?.AdapterClassName}\", \"Ad source\": \"{loaded?.AdSourceName}\" }}";
}

public class AdError(int code, string message)
{
    public int Code => code;
    public string Message => message;
    public string GetMessage() => message;
    public override string ToString() => $"{message} (code {code})";
}

public sealed class LoadAdError(int code, string message) : AdError(code, message);

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed record AdapterStatus(AdapterState State, string Description);

/// <summary>The adapters AdMob started, by class name.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> map)
{
    public IReadOnlyDictionary<string, AdapterStatus> Adapters() => map;
}

public sealed record Reward(string Type, double Amount);

/// <summary>A banner size in phone points; adaptive banners span the screen's width.</summary>
public sealed record AdSize(int Width, int Height, bool Adaptive = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>An anchored adaptive banner of the given width in points: about a sixth as high, 50 to 90 pt.</summary>
    public static AdSize AnchoredAdaptive(int width) =>
        new(width, width == FullWidth ? 50 : Math.Clamp(width / 6, 50, 90), true);

    /// <summary>An anchored adaptive banner across the whole screen width, in the current orientation.</summary>
    public static AdSize FullWidthAnchoredAdaptive() => AnchoredAdaptive(FullWidth);

    /// <summary>Width meaning "the screen's full width".</summary>
    public const int FullWidth = -1;
}

public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }
