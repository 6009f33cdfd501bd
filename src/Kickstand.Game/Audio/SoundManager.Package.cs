using Kickstand.Engine.Audio;

namespace Kickstand.Game.Audio;

// Where the manager meets the engine's sound package and listener.
public sealed partial class SoundManager
{
    private static void PackagePlayEffect(AudioClip clip) { _ = clip; }

    private static void PackagePlayMusic(AudioClip clip, float volume, bool loop, bool persist) { _ = (clip, volume, loop, persist); }

    private static bool PackagePlaysMusic(AudioClip clip) => clip == null;

    private static void PackagePauseMusic() { }

    private static void PackageResumeMusic() { }

    private static void PackageStopMusic() { }

    private static void PackageSetMaster(float v) { _ = v; }

    private static void PackageSetMusic(float v) { _ = v; }

    private static void PackageSetSound(float v) { _ = v; }

    private static void ApplyListener(float v) { _ = v; }
}
