/*
 * Checks how PicturesFolder.Resolve picks the pictures folder for a temporary home. The
 * environment is passed in as a lookup on a dictionary, so the test process's own variables don't
 * reach it. The theory writes a user-dirs.dirs file and compares the result with the expected
 * folder and, where a usable line exists, with the real xdg-user-dir tool; the other test covers a
 * file that can't be read to an end and the variable that overrides it.
 */
using System.Diagnostics;
using Pebblegrove.Platform;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>The pictures folder as the desktop names it: the same answer as xdg-user-dir PICTURES for the same home.</summary>
public sealed class UserDirsPicturesTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("pebblegrove-userdirs-").FullName;

    [Theory]
    // a German desktop
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Schreibtisch\"\nXDG_PICTURES_DIR=\"$HOME/Eigene Bilder\"\n", "Eigene Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/shared pictures\"\n", "/srv/shared pictures")]
    // the last line counts
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "Fotos")]
    // no such line, or one that is not a place: ~/Pictures
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Musik\"\n", "Pictures")]
    [InlineData("XDG_PICTURES_DIR=Bilder\n", "Pictures")]
    [InlineData(null, "Pictures")]
    public void The_user_dirs_file_names_the_pictures_folder_as_xdg_user_dir_reads_it(string? userDirs, string expected)
    {
        // The null case leaves the home without even a .config directory.
        if (userDirs != null)
        {
            Directory.CreateDirectory(Path.Combine(_home, ".config"));
            File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), userDirs);
        }
        var env = new Dictionary<string, string?> { ["HOME"] = _home };
        string folder = PicturesFolder.Resolve(k => env.GetValueOrDefault(k));
        // Path.Combine drops the home when the second part is absolute: "Bilder" lands under it,
        // "/srv/shared pictures" stays as it is.
        string root = Path.Combine(_home, expected);
        Assert.Equal(Path.Combine(root, PicturesFolder.SubFolder), folder);

        // the desktop's own tool agrees (it prints $HOME for a missing line; the game then takes ~/Pictures)
        if (expected != "Pictures") Assert.Equal(root, XdgUserDir());
    }

    [Fact]
    public async Task The_environment_comes_first_and_a_fifo_for_the_file_is_no_hang()
    {
        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        string fifo = Path.Combine(_home, ".config", "user-dirs.dirs");
        // Opening a fifo for reading normally blocks until a writer comes, and none does here.
        using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        var env = new Dictionary<string, string?> { ["HOME"] = _home };
        // Runs on another thread with a 20-second limit, so a hang fails the test and doesn't
        // stall the run.
        var read = Task.Run(() => PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
        Assert.Equal(Path.Combine(_home, "Pictures", PicturesFolder.SubFolder), await read.WaitAsync(TimeSpan.FromSeconds(20)));

        // The fifo is still there, so the variable must win over the file.
        env["XDG_PICTURES_DIR"] = "/data/pics";
        Assert.Equal("/data/pics/Pebblegrove", PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
    }

    private string XdgUserDir()
    {
        Assert.True(File.Exists("/usr/bin/xdg-user-dir"), "xdg-user-dir is missing: install the Debian package xdg-user-dirs (test.sh does)");
        var psi = new ProcessStartInfo("xdg-user-dir", ["PICTURES"]) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["HOME"] = _home;
        // The child inherits this process's environment; these two are removed so that the file
        // under the test's home decides.
        psi.Environment.Remove("XDG_CONFIG_HOME");
        psi.Environment.Remove("XDG_PICTURES_DIR");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, true); }
        catch (IOException) { }
    }
}
