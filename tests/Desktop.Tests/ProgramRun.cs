/*
 * Starts the desktop program as a child process inside a temporary folder and gathers what it
 * prints. The constructor makes the folders, callers may then add environment variables, and Run
 * writes the script, waits for the exit and fills Output. Dispose removes the folder, so anything
 * the program wrote must be examined before that.
 */
using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// Runs the desktop program as its own process with private configuration, data and runtime folders, and collects
/// its output. The folders are deleted on dispose.
/// </summary>
internal sealed class ProgramRun : IDisposable
{
    public ProgramRun()
    {
        Folder = Directory.CreateTempSubdirectory("desktop-test-").FullName;
        Runtime = System.IO.Path.Combine(Folder, "runtime");
        Directory.CreateDirectory(Runtime);
        if (!OperatingSystem.IsWindows())
        {
            // The XDG rules require a runtime folder that only its owner can access; Windows has
            // no such file modes.
            File.SetUnixFileMode(Runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>A scratch folder for scripts and screenshots.</summary>
    public string Folder { get; }

    /// <summary>The private XDG_RUNTIME_DIR (mode 0700).</summary>
    public string Runtime { get; }

    /// <summary>
    /// Read when Run starts the process, so entries must be added before; they replace the XDG
    /// values set there if the names match.
    /// </summary>
    public Dictionary<string, string> Environment { get; } = [];

    public string Output { get; private set; } = "";

    /// <summary>
    /// This method hides System.IO.Path within the class, hence the full names elsewhere.
    /// </summary>
    public string Path(string name) => System.IO.Path.Combine(Folder, name);

    /// <summary>Writes the script and runs the program with it; returns the exit code.</summary>
    public int Run(string script, params string[] args)
    {
        string scriptPath = Path("script.txt");
        File.WriteAllText(scriptPath, script);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        info.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add("--script");
        info.ArgumentList.Add(scriptPath);
        info.Environment["XDG_CONFIG_HOME"] = Path("config");
        info.Environment["XDG_DATA_HOME"] = Path("data");
        info.Environment["XDG_RUNTIME_DIR"] = Runtime;
        foreach ((string k, string v) in Environment)
        {
            info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        var output = new StringBuilder();
        // Both streams are drained in the background, because a full pipe would block the child.
        // The handlers can run at the same time on different threads, so they share a lock; null
        // data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Output = output.ToString();
            throw new TimeoutException("The program did not end within 90 s:\n" + Output);
        }
        // The wait with a timeout can return before the last lines are delivered; this one also
        // waits for both streams to end.
        p.WaitForExit();
        lock (output)
        {
            Output = output.ToString();
        }
        return p.ExitCode;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error does not fail the test.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
