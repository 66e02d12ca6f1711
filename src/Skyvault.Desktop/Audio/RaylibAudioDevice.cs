using Raylib_cs;
using Skyvault.Desktop.Window;
using Skyvault.Engine;

namespace Skyvault.Desktop.Audio;

/// <summary>
/// Plays the engine's audio model through Raylib: one 44.1 kHz stereo float stream fed by the
/// <see cref="SoftwareMixer"/>. Each frame <see cref="Update"/> copies the voices; a feeder thread of
/// its own tops the stream up from the latest copy, so the frame never waits on the sound device
/// (whose lock can hold the caller for milliseconds) and a slow frame does not starve it. Without a sound
/// device (or with SKYVAULT_NO_AUDIO=1) it logs one warning and stays silent, touching Raylib's
/// audio no more; the game runs the same either way.
/// </summary>
public sealed class RaylibAudioDevice : IHostDevice, IDisposable
{
    /// <summary>Set to 1 (or true/yes) to run silent even where a sound device exists.</summary>
    public const string NoAudioVariable = "SKYVAULT_NO_AUDIO";
    public const string SilentWarning = "No sound device: the game runs silent";
    /// <summary>Frames per stream buffer: ~46 ms, so one slow frame under software drawing does not starve the device.</summary>
    public const int DefaultFramesPerBuffer = 2048;

    enum State { Idle, Running, Silent, Stopped }

    readonly SoftwareMixer _mixer = new();
    readonly int _framesPerBuffer;
    readonly float[] _buffer;
    AudioStream _stream;
    volatile State _state = State.Idle;

    // The voices as the last frame left them, handed from the game's thread to the feeder.
    readonly object _sync = new();
    SoftwareMixer.VoiceState[] _latest = Array.Empty<SoftwareMixer.VoiceState>();
    int _latestCount;
    SoftwareMixer.VoiceState[] _mixing = Array.Empty<SoftwareMixer.VoiceState>();
    Thread? _feeder;

    public RaylibAudioDevice(int framesPerBuffer = DefaultFramesPerBuffer)
    {
        if (framesPerBuffer < 256 || framesPerBuffer > 16384) throw new ArgumentOutOfRangeException(nameof(framesPerBuffer));
        _framesPerBuffer = framesPerBuffer;
        _buffer = new float[framesPerBuffer * 2];
    }

    /// <summary>Sound is going out.</summary>
    public bool IsRunning => _state == State.Running;
    /// <summary>Started without a device: every call is a no-op.</summary>
    public bool IsSilent => _state == State.Silent;
    /// <summary>Stream buffers filled since <see cref="Start"/>.</summary>
    public long BuffersFed { get; private set; }
    /// <summary>Loudest sample mixed since <see cref="Start"/>.</summary>
    public float PeakLevel { get; private set; }
    public SoftwareMixer Mixer => _mixer;

    /// <summary>Opens the sound device and starts the stream, or settles into silence.</summary>
    public void Start()
    {
        if (_state != State.Idle) return;
        if (SilenceRequested())
        {
            GoSilent($"{NoAudioVariable} is set");
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                GoSilent("the audio device did not open");
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            GoSilent($"the native Raylib library did not load: {e.Message}");
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(_framesPerBuffer);
        _stream = Raylib.LoadAudioStream(SoftwareMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            GoSilent("the audio stream could not be created");
            return;
        }
        _state = State.Running;
        CopyVoices();
        Feed(); // both buffers full before the device starts pulling
        Raylib.PlayAudioStream(_stream);
        _feeder = new Thread(FeedLoop) { IsBackground = true, Name = "Sound feeder", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
        Log.Info($"Sound device ready: {SoftwareMixer.OutputRate} Hz stereo, {_framesPerBuffer}-frame buffers");
    }

    /// <summary>Call once per frame after the engine step: hands the voices as they now stand to the feeder.</summary>
    public void Update()
    {
        if (_state != State.Running) return;
        CopyVoices();
    }

    void CopyVoices()
    {
        var voices = AudioSystem.Current?.Voices;
        int n = voices?.Count ?? 0;
        lock (_sync)
        {
            if (_latest.Length < n) _latest = new SoftwareMixer.VoiceState[Math.Max(n, _latest.Length * 2)];
            for (int i = 0; i < n; i++) _latest[i] = SoftwareMixer.VoiceState.Of(voices![i]);
            _latestCount = n;
        }
    }

    void FeedLoop()
    {
        while (_state == State.Running)
        {
            try { Feed(); }
            catch (Exception e)
            {
                // The game goes on silent rather than stopping over its sound.
                Log.Error($"Sound feeder stopped: {e.Message}");
                return;
            }
            Thread.Sleep(4);
        }
    }

    /// <summary>Stops the stream and closes the device; safe to call more than once.</summary>
    public void Stop()
    {
        if (_state == State.Running)
        {
            _state = State.Stopped;
            _feeder?.Join(500);
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
        if (_state != State.Silent) _state = State.Stopped;
    }

    public void Dispose() => Stop();

    unsafe void Feed()
    {
        // Two buffers at most: after a long stall both are empty, never more.
        for (int k = 0; k < 2 && _state == State.Running && Raylib.IsAudioStreamProcessed(_stream); k++)
        {
            int n;
            lock (_sync)
            {
                n = _latestCount;
                if (_mixing.Length < n) _mixing = new SoftwareMixer.VoiceState[_latest.Length];
                Array.Copy(_latest, _mixing, n);
            }
            _mixer.Mix(_buffer, _mixing.AsSpan(0, n));
            if (_mixer.LastPeak > PeakLevel) PeakLevel = _mixer.LastPeak;
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, _framesPerBuffer);
            BuffersFed++;
        }
    }

    void GoSilent(string why)
    {
        _state = State.Silent;
        Log.Warning(SilentWarning);
        Log.Info($"Sound is off because {why}");
    }

    static bool SilenceRequested()
    {
        var v = Environment.GetEnvironmentVariable(NoAudioVariable)?.Trim();
        return v is not null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase));
    }
}
