/*
 * Gives a test its own sound server, so that what the program plays can be recorded and timed. The
 * constructor puts the connection settings into the run's environment, so it must come before
 * ProgramRun.Run; it returns once the daemon answers. Record and StopRecording then bracket the
 * sound of interest. Dispose this before the run, whose folder holds the daemon's files.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// A private PulseAudio daemon with a null sink ("game_sink") kept in low-latency mode by a loopback from a silent
/// source, and a recorder of what reaches the sink. Everything lives in the run's private folders.
/// </summary>
internal sealed class PulseServer : IDisposable
{
    public const int Rate = 48000;
    private const string Script = """
        load-module module-native-protocol-unix auth-anonymous=1 auth-cookie-enabled=0
        load-module module-null-sink sink_name=game_sink rate=48000 channels=2
        load-module module-null-source source_name=silence rate=48000 channels=2
        load-module module-loopback source=silence sink=game_sink latency_msec=20 source_dont_move=true sink_dont_move=true
        set-default-sink game_sink
        """;

    /// <summary>
    /// Shared by the daemon, the command-line tools and, through the run, the program, so that they
    /// all meet at the same socket.
    /// </summary>
    private readonly Dictionary<string, string> _env;
    private readonly Process _daemon;
    private Process? _recorder;

    public PulseServer(ProgramRun run)
    {
        string state = run.Path("pulse-state");
        Directory.CreateDirectory(state);
        _env = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = run.Runtime,
            ["PULSE_RUNTIME_PATH"] = Path.Combine(run.Runtime, "pulse"),
            ["PULSE_STATE_PATH"] = state,
            ["PULSE_COOKIE"] = Path.Combine(state, "cookie"),
            ["PULSE_SERVER"] = "unix:" + Path.Combine(run.Runtime, "pulse", "native"),
        };
        foreach ((string k, string v) in _env)
        {
            run.Environment[k] = v;
        }
        string pa = run.Path("game.pa");
        File.WriteAllText(pa, Script);
        // Staying in the foreground keeps the daemon this object's own child, so Dispose can kill
        // it; an idle time of -1 stops it from quitting while nothing plays.
        _daemon = Start("pulseaudio", "-n", "-F", pa, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no");
        var ready = Stopwatch.StartNew();
        // The daemon needs a moment to open its socket, so pactl is repeated until it succeeds.
        while (Run("pactl", "info") != 0)
        {
            if (ready.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException("The PulseAudio daemon did not answer within 10 s.");
            }
        }
        // Re-arm the sink so the first sound is not held back while it wakes up.
        Run("pactl", "suspend-sink", "game_sink", "1");
        Run("pactl", "suspend-sink", "game_sink", "0");
    }

    public static bool Installed => File.Exists("/usr/bin/pulseaudio") && File.Exists("/usr/bin/parec") && File.Exists("/usr/bin/pactl");

    /// <summary>The UTC time of the recording's first sample, estimated from how much it wrote by when.</summary>
    public DateTime RecordingStart { get; private set; }

    /// <summary>Starts recording the sink to a raw file (16-bit little-endian stereo at 48 kHz).</summary>
    public void Record(string path)
    {
        _recorder = Start("parec", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20", "-d", "game_sink.monitor", path);
        var waited = Stopwatch.StartNew();
        // Waits for 48,000 bytes, a quarter of a second of sound, so that the start is estimated
        // from a stream that is really flowing.
        while (!File.Exists(path) || new FileInfo(path).Length < Rate)
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException("The recorder wrote nothing within 10 s.");
            }
        }
        DateTime now = DateTime.UtcNow;
        long bytes = new FileInfo(path).Length;
        // A frame is two 16-bit samples, 4 bytes, which makes 192,000 bytes a second. With 96,000
        // bytes written, the start is put 0.5 s before now.
        RecordingStart = now - TimeSpan.FromSeconds(bytes / (Rate * 4.0));
    }

    public void StopRecording()
    {
        // Does nothing without a running recorder, so it may be called repeatedly, as Dispose does
        // after a test's own call.
        if (_recorder is { HasExited: false })
        {
            _recorder.Kill();
            _recorder.WaitForExit();
        }
    }

    public void Dispose()
    {
        StopRecording();
        _recorder?.Dispose();
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            _daemon.WaitForExit();
        }
        _daemon.Dispose();
    }

    private Process Start(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach ((string k, string v) in _env)
        {
            info.Environment[k] = v;
        }
        Process p = Process.Start(info)!;
        // The output is read only to be thrown away; left unread, it could fill the pipe and stall
        // the process.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private int Run(string file, params string[] args)
    {
        using Process p = Start(file, args);
        p.WaitForExit();
        return p.ExitCode;
    }
}
