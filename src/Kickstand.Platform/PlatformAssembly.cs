namespace Kickstand.Platform;

/// <summary>Marker for the stand-in services assembly.</summary>
internal static class PlatformAssembly { }
