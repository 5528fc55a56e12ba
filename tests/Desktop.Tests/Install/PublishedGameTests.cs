/*
 * Takes one published build through its whole life: publish, move, start, photograph the menu,
 * install and uninstall. The steps form a single test because each needs what the one before left
 * on disk. Run starts every process and returns its exit code with both output streams merged,
 * RepositoryRoot finds the publish script, and ExecArgument decodes the installed launcher entry
 * so that its path can be compared with the real one. All the files the test names for writing sit
 * under one scratch folder, which is deleted at the end even when a check fails.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;

namespace Desktop.Tests.Install;

/// <summary>
/// The installable game: tools/publish.sh makes the self-contained linux-x64 folder, whose launcher starts the game
/// from that folder to the main menu under a screen, and whose install.sh adds the application menu's launcher
/// and icon and takes them away again.
/// </summary>
public sealed class PublishedGameTests
{
    [Fact]
    public void The_published_folder_starts_the_main_menu_with_one_command_and_installs_its_launcher()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        Assert.SkipWhen(!OperatingSystem.IsLinux(), "The published folder is made and started here for linux-x64 only.");
        string scratch = Directory.CreateTempSubdirectory("published-game-").FullName;
        try
        {
            (int code, string output) = Run("bash", [Path.Combine(RepositoryRoot, "tools", "publish.sh"), "--out", scratch, "linux-x64"],
                RepositoryRoot, [], TimeSpan.FromMinutes(5));
            Assert.True(code == 0, output);
            // A folder name with a space and a dollar sign: the launcher and the installer must take it as it is.
            string folder = Path.Combine(scratch, "my games $HOME");
            // The source name must match the folder publish.sh makes for linux-x64; a change there
            // makes this move throw.
            Directory.Move(Path.Combine(scratch, "first-person-action-linux-x64"), folder);
            foreach (string file in new[] { "first-person-action", "install.sh", "first-person-action.desktop", "first-person-action.png",
                         "Desktop", "libcoreclr.so", "libraylib.so", Path.Combine("content", "build.json"), Path.Combine("content", "input.json") })
            {
                Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is not in the published folder");
            }
            // Self-contained: the runtime is in the folder, none is looked for elsewhere.
            Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(folder, "Desktop.runtimeconfig.json")));

            string shot = Path.Combine(scratch, "menu.png");
            string script = Path.Combine(scratch, "script.txt");
            // The script waits before the picture so that the menu is on screen, then quits so
            // that Run returns within its limit.
            File.WriteAllText(script, $"wait 2.6\nscreenshot {shot}\nquit\n");
            // These entries are laid over the inherited environment. DOTNET_ROOT names a folder
            // that is never created, so the start cannot lean on a runtime installed on the
            // machine.
            var env = new Dictionary<string, string>
            {
                ["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(scratch, "data"),
                ["DOTNET_ROOT"] = Path.Combine(scratch, "no-dotnet-here"),
            };
            (code, output) = Run(Path.Combine(folder, "first-person-action"), ["--window", "1280x720", "--script", script], folder, env, TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);
            Assert.Contains("Started in scene 'Main Menu'.", output);
            Assert.DoesNotContain(output.Split('\n'), l => l.StartsWith("Error: ", StringComparison.Ordinal));
            var menu = new Picture(shot);
            // The menu's title in its warm yellow, and its buttons.
            Assert.True(menu.CountNear(170, 130, 250, 90, new Vector3(255, 233, 168), 40) > 200);
            // The region is 320 by 56, or 17920 pixels, so the button colour has to fill a bit
            // more than a quarter of it.
            Assert.True(menu.CountNear(130, 270, 320, 56, new Vector3(0x2E, 0x3A, 0x4C), 12) > 5000);

            string data = Path.Combine(scratch, "desktop-data");
            // A fresh dictionary sends the installer's output to its own data folder, apart from
            // the one the game used.
            env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
            (code, output) = Run(Path.Combine(folder, "install.sh"), [], folder, env, TimeSpan.FromSeconds(30));
            Assert.True(code == 0, output);
            string entry = File.ReadAllText(Path.Combine(data, "applications", "first-person-action.desktop"));
            Assert.Contains("Icon=first-person-action\n", entry);
            // Single fails on a missing Exec line as well as on a second one.
            string exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
            // The decoded path must equal the real one exactly, including the space and the dollar
            // sign in the folder name.
            Assert.Equal(Path.Combine(folder, "first-person-action"), ExecArgument(exec));
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "first-person-action.png")),
                File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "first-person-action.png")));
            (code, output) = Run(Path.Combine(folder, "install.sh"), ["--uninstall"], folder, env, TimeSpan.FromSeconds(30));
            Assert.True(code == 0, output);
            Assert.False(File.Exists(Path.Combine(data, "applications", "first-person-action.desktop")));
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    /// <summary>The one quoted argument of a desktop entry's Exec value, read as a launcher reads it.</summary>
    private static string ExecArgument(string value)
    {
        // First the string value's own escapes, then the quoting rules of Exec.
        var unescaped = new StringBuilder();
        // An escaped character stands for itself, and a lone backslash at the very end is kept.
        // For example, two backslashes before $HOME become one here, and the second pass then
        // drops that one and leaves $HOME.
        for (int i = 0; i < value.Length; i++)
        {
            unescaped.Append(value[i] == '\\' && i + 1 < value.Length ? value[++i] : value[i]);
        }
        string quoted = unescaped.ToString();
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', $"Exec is not one quoted argument: {value}");
        var argument = new StringBuilder();
        // The bounds leave out the two enclosing quotes checked above.
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            if (quoted[i] == '\\')
            {
                argument.Append(quoted[++i]);
            }
            else
            {
                // A quote, backtick or dollar sign must be escaped inside a quoted Exec argument,
                // so a bare one means the installer wrote the entry wrongly.
                Assert.DoesNotContain(quoted[i], "\"`$");
                argument.Append(quoted[i]);
            }
        }
        return argument.ToString();
    }

    private static (int Code, string Output) Run(string file, string[] args, string folder, Dictionary<string, string> env, TimeSpan limit)
    {
        // Redirected streams and a changed environment both require starting the process without
        // the shell.
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach ((string k, string v) in env)
        {
            info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        // The two streams are read on different threads, so each access while they may still be
        // writing takes the lock on this builder. Lines from the two can interleave.
        var output = new StringBuilder();
        // A null line only marks the end of the stream and is not output.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        // Both streams are drained while the process runs; otherwise a full pipe could block it
        // until the time limit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            // The whole tree is killed because the started file may be a script whose children
            // would outlive it.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{file} did not end within {limit}:\n{output}");
        }
        // The wait with a limit can return before the last output lines have been handled; this
        // one without a limit also waits for both streams to end.
        p.WaitForExit();
        lock (output)
        {
            return (p.ExitCode, output.ToString());
        }
    }

    private static string RepositoryRoot
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            // Climbs from the test binaries to the folder that holds Game.slnx. At the file
            // system's root GetDirectoryName returns null, which ends the loop and fails the
            // assertion below.
            while (dir is not null && !File.Exists(Path.Combine(dir, "Game.slnx")))
            {
                dir = Path.GetDirectoryName(dir);
            }
            Assert.NotNull(dir);
            return dir;
        }
    }
}
