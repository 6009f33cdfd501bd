/*
 * Tests AudioSystem over a PulledBackend, where the device side asks for samples through Pull
 * while the game side advances by frames. Both tests hand the backend in through a factory and
 * keep a reference, so that they can play the device themselves. The first interleaves pulls and
 * frames on one thread in simulated time and examines the samples; the second pulls on a real
 * thread while frames start and stop voices.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Audio;

/// <summary>A device that asks for sound on its own thread, whatever the game's frame rate.</summary>
public class PulledBackendTests
{
    private const int DeviceBlock = AudioClip.DefaultSampleRate / 100; // a device asks every 10 ms

    private static AudioSource Source(AudioClip clip, bool loop, string name) =>
        new GameObject(name).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
        });

    [Theory]
    [InlineData(0.1f)] // 10 frames a second
    [InlineData(0.25f)] // a stall
    [InlineData(1f / 60f)]
    public void A_looping_sound_reaches_the_device_without_a_gap_however_slow_the_frames(float frameSeconds)
    {
        using var h = new EngineHarness();
        var device = new PulledBackend();
        var audio = h.Engine.AddSystem(new AudioSystem(h.Engine, () => device));
        Source(TestClips.Sine("tone", 1f), loop: true, "tone").Play();
        var clicks = Source(TestClips.Sine("click", 0.03f, 882f), loop: false, "clicks");
        h.Frame(frameSeconds);

        // Two seconds of the device's time, the game's frames falling between its requests; a sound
        // started and one ending every frame, as a ride does.
        var heard = new float[2 * AudioClip.DefaultSampleRate * 2];
        double deviceTime = 0, gameTime = 0;
        // 200 blocks of 10 ms make up the two seconds. With 0.25 s frames, about 25 blocks are
        // pulled between one frame and the next, so the sound has to go on without the game's
        // help.
        for (int block = 0; block * DeviceBlock * 2 < heard.Length; block++)
        {
            device.Pull(heard.AsSpan(block * DeviceBlock * 2, DeviceBlock * 2));
            deviceTime += 0.01;
            while (gameTime + frameSeconds <= deviceTime)
            {
                clicks.Play();
                h.Frame(frameSeconds);
                gameTime += frameSeconds;
            }
        }

        Assert.Equal(0, device.SilentFrames);
        // Each window spans half a device block, 5 ms of stereo. An unbroken sine of amplitude 0.5
        // has an RMS near 0.35, so 0.2 leaves room for partial cycles but not for a silent window.
        for (int at = 0; at + DeviceBlock <= heard.Length / 2; at += DeviceBlock / 2)
        {
            double rms = TestClips.Rms(heard.AsSpan(at * 2, DeviceBlock));
            Assert.True(rms > 0.2, $"{rms:0.000} RMS at {at / (double)AudioClip.DefaultSampleRate:0.000} s: a gap in what the device heard");
        }
        // The tone alone crosses zero upwards 441 times a second and the click 882 times; dropped
        // stretches would pull the figure below 430.
        Assert.InRange(TestClips.Frequency(heard, 0, heard.Length / 2), 430, 900);
        Assert.Single(audio.Playing(), r => r.Loop);
    }

    [Fact]
    public void The_device_thread_mixing_while_the_game_starts_and_stops_voices_never_breaks_either()
    {
        using var h = new EngineHarness();
        var device = new PulledBackend();
        var audio = h.Engine.AddSystem(new AudioSystem(h.Engine, () => device));
        var loop = Source(TestClips.Sine("loop", 0.5f), loop: true, "loop");
        var shots = Enumerable.Range(0, 8).Select(i => Source(TestClips.Sine("shot" + i, 0.02f), loop: false, "shot" + i)).ToArray();
        h.Frame();

        Exception? fault = null;
        long blocks = 0;
        using var stop = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            var block = new float[256 * 2];
            try
            {
                while (!stop.IsSet)
                {
                    device.Pull(block);
                    Interlocked.Increment(ref blocks);
                }
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the whole test process, so it is
                // carried out and asserted after Join.
                fault = e;
            }
        }) { IsBackground = true };
        thread.Start();
        SpinWait.SpinUntil(() => Interlocked.Read(ref blocks) > 0);
        // Frames until the two threads have overlapped many times over, however they are scheduled.
        for (int frame = 0; (frame < 600 || Interlocked.Read(ref blocks) < 5000) && frame < 200_000 && fault == null; frame++)
        {
            shots[frame % shots.Length].Play();
            if (frame % 3 == 0) loop.Play();
            // The strides 3 and 5 meet at every 15th frame, where the loop is started and stopped
            // with no frame between.
            if (frame % 5 == 0) loop.Stop();
            if (frame % 7 == 0) shots[(frame + 1) % shots.Length].Stop();
            h.Frame();
        }
        stop.Set();
        thread.Join();

        Assert.Null(fault);
        Assert.True(Interlocked.Read(ref blocks) > 0);
        loop.Stop();
        foreach (var s in shots) s.Stop();
        h.Frames(3);
        Assert.Empty(audio.Mixer.Voices);
        Assert.Empty(audio.Playing());
    }
}
