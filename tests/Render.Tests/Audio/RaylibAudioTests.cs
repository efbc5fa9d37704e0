/*
 * Opens the real sound device, plays clips on it and checks the count and state of the voices.
 * Where no device is ready, Open must return a SilentAudioDevice, which is checked before the test
 * skips. Open returns the same object while the device is open, so Close in the finally block ends
 * that shared state even after a failure.
 */
using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Audio;

// The program's windows open and close the same audio device: never at the same time as this test.
[Collection("Raylib window")]
public class RaylibAudioTests
{
    [SkippableFact]
    public void The_sound_device_loads_and_plays_clips_or_the_game_runs_silent()
    {
        var dev = RaylibAudio.Open();
        try
        {
            if (!dev.IsReady)
            {
                Assert.IsType<SilentAudioDevice>(dev);
                Skip.If(true, "no audio device ready on this machine");
            }
            Assert.IsType<RaylibAudioDevice>(dev);
            Assert.Same(dev, RaylibAudio.Open());

            var shot = SoundBank.Clip(Music.INDEX.ef04_coin)!;
            var loop = SoundBank.Clip(EBgm.Menu);
            Assert.True(dev.Load(shot));
            int a = dev.Play(shot, 0.5f, 1f, 0f, false);
            int b = dev.Play(shot, 0.5f, 1.2f, -0.5f, false); // a second voice of the same clip
            int m = dev.Play(loop, 0.3f, 1f, 0f, true);
            Assert.True(a != 0 && b != 0 && m != 0);
            Assert.Equal(3, dev.VoiceCount);
            dev.SetVolume(m, 0.1f);
            // The steps add up to 0.5 s of game time. By then the one-shot voice a must have ended
            // by itself, while the looped m goes on.
            for (int i = 0; i < 30; i++) { dev.Update(1f / 60f); Thread.Sleep(2); }
            Assert.False(dev.IsAlive(a));
            Assert.True(dev.IsPlaying(m));
            dev.Pause(m);
            dev.Update(1f / 60f);
            Assert.False(dev.IsPlaying(m));
            dev.Stop(m);
            dev.Unload(shot);
            Assert.Equal(0, dev.VoiceCount);
        }
        finally { RaylibAudio.Close(); }
        // A second Close in a row must not throw.
        RaylibAudio.Close();
    }
}
