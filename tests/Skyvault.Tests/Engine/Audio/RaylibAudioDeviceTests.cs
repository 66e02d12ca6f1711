/*
 * Tests the desktop sound device in three settings: mixing into a null ALSA sink, switched off by
 * an environment variable, and left unopened by a headless game run in its own process. The first
 * two drive the device as a game loop would, with World.Step moving the sounds on and
 * device.Update following in the same pass. They change process-wide environment variables, so the
 * clean-up in the finally blocks matters to whatever runs afterwards. The null-sink test writes a
 * note and returns early where Linux, ALSA or the native library is absent.
 */
using System.Runtime.InteropServices;
using Skyvault.Desktop.Audio;
using Skyvault.Engine;
using Xunit.Abstractions;
using static Skyvault.Tests.Engine.Audio.AudioTestKit;

namespace Skyvault.Tests.Engine.Audio;

public class RaylibAudioDeviceTests
{
    readonly ITestOutputHelper _out;
    public RaylibAudioDeviceTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Calls the C library directly because on Unix Environment.SetEnvironmentVariable changes only
    /// the runtime's own copy, which native code such as ALSA does not read.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnv(string name, string value, int overwrite);

    [Fact]
    public void With_a_null_sound_sink_the_device_mixes_and_feeds_the_stream_for_a_second()
    {
        if (!OperatingSystem.IsLinux()) { _out.WriteLine("The null ALSA sink is a Linux set-up; not run here."); return; }
        // Loaded only to learn whether it is present, and released straight away.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) { _out.WriteLine("libasound.so.2 is not installed, so there is no ALSA to route to a null sink; not run."); return; }
        NativeLibrary.Free(alsa);

        using var w = new BareWorld();
        Listener();
        var engine = Source(ClipSynth.Get("EngineLoop"));
        // The beep lasts 0.15 s, so the looping engine is what keeps the mix audible for the whole
        // second.
        engine.loop = true;
        engine.Play();
        Source(ClipSynth.Get("CountdownBeep"), new System.Numerics.Vector3(3f, 0f, 0f)).Play();

        // ALSA reads the home folder's .asoundrc from the process environment: a test home routes the sound nowhere.
        var home = TempDir.Make("audio-home");
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        SetNativeEnv("HOME", home, 1);
        var device = new RaylibAudioDevice();
        try
        {
            // This return still passes through the finally block, so the home folder is restored
            // and Stop is called on a device that never started.
            try { device.Start(); }
            catch (DllNotFoundException e) { _out.WriteLine($"The native Raylib library did not load ({e.Message}); not run."); return; }
            Assert.True(device.IsRunning, "the device did not open on the null sink:\n" + string.Join("\n", Log.Lines.Select(l => l.Text)));

            for (int i = 0; i < 60; i++)
            {
                World.Step(1f / 60f);
                device.Update();
                // The stream drains in real time, so the loop has to wait as well as step: 60
                // sleeps of 16 ms give it about a second in which to ask for new buffers.
                Thread.Sleep(16);
            }
            Assert.True(device.BuffersFed >= 10, $"only {device.BuffersFed} buffers were fed in a second");
            Assert.True(device.PeakLevel > 0.05f, $"the mix was silent (peak {device.PeakLevel})");
            Assert.Equal(0, Log.Errors);
            Assert.Equal(0, Log.Warnings);
        }
        finally
        {
            device.Stop();
            device.Stop(); // twice is harmless
            if (oldHome is not null) SetNativeEnv("HOME", oldHome, 1);
            TempDir.Delete(home);
        }
        Assert.False(device.IsRunning);
    }

    [Fact]
    public void Without_a_device_it_warns_once_and_stays_silent()
    {
        using var w = new BareWorld();
        string? old = Environment.GetEnvironmentVariable(RaylibAudioDevice.NoAudioVariable);
        Environment.SetEnvironmentVariable(RaylibAudioDevice.NoAudioVariable, "1");
        try
        {
            var device = new RaylibAudioDevice();
            device.Start();
            var s = Source(ClipSynth.Get("Crash"));
            s.Play();
            for (int i = 0; i < 12; i++) { World.Step(1f / 60f); device.Update(); }
            // A second Start must not repeat the warning; the count below is still 1.
            device.Start();
            device.Stop();

            Assert.True(device.IsSilent);
            Assert.False(device.IsRunning);
            Assert.Equal(0, device.BuffersFed);
            Assert.Equal(1, Log.Warnings);
            Assert.Equal(RaylibAudioDevice.SilentWarning, Log.Lines.Single(l => l.Level == LogLevel.Warning).Text);
            // Twelve steps of 1/60 s make 0.2 s: the world moves the source's time on, not the
            // device.
            Assert.Equal(0.2f, s.time, 3); // the game's sounds still keep time
        }
        finally { Environment.SetEnvironmentVariable(RaylibAudioDevice.NoAudioVariable, old); }
    }

    [Fact]
    public void The_headless_game_never_opens_the_sound_device()
    {
        // A home without any sound set-up: had the device been started, Raylib and the device would say so.
        var home = TempDir.Make("audio-headless-home");
        try
        {
            using var game = new GameProcess(new[] { "--headless", "--frames", "30", "--profile", Path.Combine(home, "profile") },
                new Dictionary<string, string> { ["HOME"] = home });
            Assert.Equal(0, game.Wait());
            string all = game.StdOut + game.StdErr;
            // Shows that the game really ran its frames; without this, one that quit early would
            // pass the absence checks below.
            Assert.Contains("Run ended after 30 frames", all);
            Assert.DoesNotContain("AUDIO:", all);
            Assert.DoesNotContain("ALSA", all);
            Assert.DoesNotContain(RaylibAudioDevice.SilentWarning, all);
            Assert.DoesNotContain("Sound device ready", all);
        }
        finally { TempDir.Delete(home); }
    }
}
