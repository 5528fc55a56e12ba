namespace Desktop.Tests.Showcase;

/// <summary>
/// One scripted run in the showcase level, shared by the tests that look at it: the program plays a script from this
/// folder there in a <see cref="Width"/> × <see cref="Height"/> window with its sound log on, into a private
/// PulseAudio null sink whose output is recorded (without PulseAudio the run is silent and no sound is logged). The
/// run happens on first use, so tests that skip for want of a screen start nothing. With the environment variable
/// named by the subclass naming a folder, the screenshots, the log and the recording are copied there to be looked at.
/// </summary>
public abstract class ShowcaseRun(string scriptFile, string keepVariable) : IDisposable
{
    public const int Width = 960;
    public const int Height = 540;

    private readonly Lock _gate = new();
    private ProgramRun? _run;

    public int ExitCode { get; private set; }

    public string Output => Started()._run!.Output;

    /// <summary>The output's lines, in order.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    /// <summary>Every sound the program started.</summary>
    internal IReadOnlyList<SoundStart> Sounds { get; private set; } = [];

    /// <summary>What the sink heard, or null when PulseAudio is not installed.</summary>
    internal Recording? Heard { get; private set; }

    /// <summary>Runs the script if it has not run yet.</summary>
    public ShowcaseRun Started()
    {
        lock (_gate)
        {
            if (_run is null)
            {
                Walk();
            }
        }
        return this;
    }

    /// <summary>The path of the script's screenshot "shots/NAME".</summary>
    public string Shot(string name) => Path.Combine(Started()._run!.Folder, "shots", name);

    /// <summary>The index of the output line that logs the script's step <paramref name="step"/> ("Script T s: STEP").</summary>
    public int StepLine(string step)
    {
        Started();
        for (int i = 0; i < Lines.Count; i++)
        {
            if (Lines[i].StartsWith("Script ", StringComparison.Ordinal) && Lines[i].EndsWith(" s: " + step, StringComparison.Ordinal))
            {
                return i;
            }
        }
        Assert.Fail($"the script's step '{step}' is not in the log:\n{Output}");
        return -1;
    }

    public void Dispose()
    {
        _run?.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Walk()
    {
        _run = new ProgramRun();
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Showcase", scriptFile));
        string recording = _run.Path("sink.raw");
        string[] args = ["--scene", "showcase", "--window", $"{Width}x{Height}", "--log-sounds"];
        if (PulseServer.Installed)
        {
            using var pulse = new PulseServer(_run);
            pulse.Record(recording);
            ExitCode = _run.Run(script, args);
            pulse.StopRecording();
            Heard = new Recording(recording, pulse.RecordingStart);
        }
        else
        {
            ExitCode = _run.Run(script, args);
        }
        Lines = _run.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Sounds = SoundStart.Read(Lines);
        KeepFiles(recording);
    }

    private void KeepFiles(string recording)
    {
        string? keep = Environment.GetEnvironmentVariable(keepVariable);
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        Directory.CreateDirectory(keep);
        string shots = _run!.Path("shots");
        if (Directory.Exists(shots))
        {
            foreach (string shot in Directory.EnumerateFiles(shots, "*.png"))
            {
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            }
        }
        File.WriteAllText(Path.Combine(keep, "log.txt"), _run.Output);
        if (File.Exists(recording))
        {
            File.Copy(recording, Path.Combine(keep, "sink.raw"), overwrite: true);
        }
    }
}
