/*
 * Forwards the manager's clip and volume requests to the audio system of its own engine; callers
 * pass only clips already checked to have frames.
 */
using Kickstand.Engine.Audio;

namespace Kickstand.Game.Audio;

// Where the manager meets the engine's sound package and listener.
public sealed partial class SoundManager
{
    private AudioSystem Audio => AudioSystem.For(GameObject.Engine);

    private void PackagePlayEffect(AudioClip clip) => Audio.Package.PlaySound(clip);

    private void PackagePlayMusic(AudioClip clip, float volume, bool loop, bool persist) => Audio.Package.PlayMusic(clip, volume, loop, persist);

    private void PackagePauseMusic(AudioClip clip) => Audio.Package.PauseMusic(clip);

    private void PackageResumeMusic(AudioClip clip) => Audio.Package.ResumeMusic(clip);

    private void PackageStopMusic(AudioClip clip) => Audio.Package.StopMusic(clip);

    /// <summary>
    /// Receives 1 from GlobalVolumeChanged: passing the player's level here as well would apply it
    /// twice, so 0.5 would sound like 0.25.
    /// </summary>
    private void PackageSetMaster(float v) => Audio.Package.MasterVolume = v;

    private void PackageSetMusic(float v) => Audio.Package.MusicVolume = v;

    private void PackageSetSound(float v) => Audio.Package.SoundVolume = v;

    /// <summary>
    /// Called on a master change and again from LateUpdate, which undoes resets made elsewhere.
    /// </summary>
    private void ApplyListener(float v) => Audio.ListenerVolume = v;
}
