/*
 * Exercises PreferenceStore and DataDirectory against real files in temporary folders, mostly by
 * saving with one store and reading back through a second one on the same path, which stands for a
 * restart. The files around that path drive the tests: the main JSON, its .bak and, after a failed
 * parse, a renamed .corrupt- file. Log lines are collected through a delegate, so a test can check
 * both what was recovered and what was reported. One test kills a child process while it saves,
 * and ReadOnlyFolder takes write access away from a folder until it is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using Trials.Platform.Storage;

namespace Trials.Platform.Tests;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_the_previous_save_is_the_backup()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        // Nothing is on disk yet, so the key is absent and the default passed by the caller comes
        // back.
        Assert.False(store.HasKey("Coin"));
        Assert.Equal(100, store.GetInt("Coin", 100));
        store.SetInt("Coin", 250);
        store.SetBool("KEY_REMOVEADS_AAA", false);
        store.SetString("Name", "Ünïcode \"quoted\"");
        store.Save();
        // This second save is what makes 250 the backup: the file holding 250 gives way to the one
        // holding 300 and lives on as the .bak read at the end.
        store.SetInt("Coin", 300);
        store.Save();

        var again = new PreferenceStore(path);
        Assert.Equal(300, again.GetInt("Coin"));
        Assert.False(again.GetBool("KEY_REMOVEADS_AAA", true));
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("Name"));
        Assert.True(again.HasKey("Name"));
        // A key read as another type gives the default rather than a conversion.
        Assert.Equal(7, again.GetInt("Name", 7));
        // TryRead parses the one file it is given, so this sees the backup itself and not
        // whichever file a store would choose to load.
        Assert.True(PreferenceStore.TryRead(again.BackupPath, out var backup, out _));
        Assert.Equal(250, backup["Coin"]);
    }

    /// <summary>
    /// The first value names the case in a failure message, the second is the whole file content.
    /// The truncated text is read from the Fixtures folder beside the test assembly, so that file
    /// must be copied to the output.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "prefs-truncated.json")) },
        { "empty", "" },
        { "not an object", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_set_aside_and_the_backup_restored(string kind, string content)
    {
        // Each bad content runs twice, in a fresh folder each time. With a backup Coin is 42;
        // without one the store is empty and the default of 100 comes back.
        foreach (var withBackup in new[] { true, false })
        {
            using var dir = new TempDir();
            var path = dir.File("prefs.json");
            if (withBackup)
            {
                System.IO.File.WriteAllText(path + ".bak", "{\"Coin\": 42}");
            }
            System.IO.File.WriteAllText(path, content);
            var log = new List<string>();

            // The clock is pinned so that the time stamp in the set-aside file's name can be
            // written out in the check below.
            var store = new PreferenceStore(path, log.Add, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

            Assert.Equal(withBackup ? 42 : 100, store.GetInt("Coin", 100));
            var line = Assert.Single(log);
            Assert.Contains("prefs.json", line);
            Assert.Contains(withBackup ? "restored from the backup" : "starting empty", line);
            // Set aside means renamed: the main name is free again and the bad text is kept
            // unchanged under the new one.
            Assert.False(System.IO.File.Exists(path), kind);
            Assert.Equal(content, System.IO.File.ReadAllText(path + ".corrupt-20260304T050607Z"));

            // The next save writes a good file again.
            store.SetInt("Coin", 5);
            store.Save();
            Assert.Equal(5, new PreferenceStore(path).GetInt("Coin"));
        }
    }

    [Fact]
    public void A_value_of_a_type_the_store_does_not_keep_is_dropped_alone_and_the_rest_kept()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Four entries fit the store: Coin, Music, Name and Flag. The other five are a fraction,
        // an object, an array, null and a number above int's maximum of 2147483647.
        var content = "{\"Coin\": 250, \"SortLevel1\": 1.5, \"Music\": 1, \"Nested\": {\"a\": 1}, \"List\": [1], " +
            "\"Nothing\": null, \"Huge\": 99999999999, \"Name\": \"ok\", \"Flag\": true}";
        System.IO.File.WriteAllText(path, content);
        // The backup holds a different Coin so that a wrong fallback shows: reading 42 instead of
        // 250 would mean one bad entry had condemned the whole file.
        System.IO.File.WriteAllText(path + ".bak", "{\"Coin\": 42}");
        var log = new List<string>();

        var store = new PreferenceStore(path, log.Add);

        Assert.Equal((250, 1, "ok", true), (store.GetInt("Coin"), store.GetInt("Music"), store.GetString("Name"), store.GetBool("Flag")));
        Assert.Equal(["Coin", "Flag", "Music", "Name"], store.Keys);
        // Each log line has the dropped key inside its first pair of quotes, so splitting on the
        // quote puts the key at index 1. The lines follow the order of the file.
        Assert.Equal(["SortLevel1", "Nested", "List", "Nothing", "Huge"], log.Select(l => l.Split('"')[1]));
        Assert.All(log, l => Assert.Contains("prefs.json", l));
        // Loading alone must not rewrite the file. The dropped entries leave the disk only with
        // the save that follows, after which a reload counts four.
        Assert.Equal(content, System.IO.File.ReadAllText(path));
        store.Save();
        Assert.Equal(4, new PreferenceStore(path).Count);
    }

    [Fact]
    public void An_unreadable_file_in_a_folder_the_game_cannot_write_is_left_where_it_is_and_the_game_starts()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, "locked");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.json");
        System.IO.File.WriteAllText(path, "{\"Coin\": ");
        System.IO.File.WriteAllText(path + ".bak", "{\"Coin\": 42}");
        // The lock comes after the files are written, and being declared after dir it is disposed
        // first, so the folder is writable again by the time dir is cleaned up.
        using var locked = ReadOnlyFolder.Lock(folder);
        if (!locked.Holds)
        {
            // Nothing here can stop this process writing the folder, so there is no locked folder to test.
            return;
        }
        var log = new List<string>();

        var store = new PreferenceStore(path, log.Add);

        Assert.Equal(42, store.GetInt("Coin"));
        Assert.Contains("left in place", Assert.Single(log));
        store.SetInt("Coin", 7);
        // A save that cannot write answers false instead of throwing, so the game can carry on
        // with the values in memory.
        Assert.False(store.Save());
        Assert.True(System.IO.File.Exists(path));
    }

    [Fact]
    public void A_missing_file_starts_empty_and_a_lone_backup_is_used()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var log = new List<string>();
        // With neither file present this is an ordinary first start, so nothing is logged.
        Assert.Equal(0, new PreferenceStore(path, log.Add).Count);
        Assert.Empty(log);

        // What a crash between the two renames of a save leaves behind.
        System.IO.File.WriteAllText(path + ".bak", "{\"Coin\": 9}");
        Assert.Equal(9, new PreferenceStore(path, log.Add).GetInt("Coin"));
        Assert.Single(log);
    }

    [Fact]
    public void A_process_killed_during_saves_always_leaves_the_old_or_the_new_value()
    {
        const int Target = 1000;
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var child = Path.Combine(AppContext.BaseDirectory, "Trials.Platform.SaveChild.dll");
        // The fixed seed repeats the same kill counts, from 1 to 79 lines, but where a kill lands
        // within a save still depends on timing.
        var random = new Random(20261222);
        var acknowledged = 0;
        var kills = 0;
        while (acknowledged < Target)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(path);
            start.ArgumentList.Add(Target.ToString(CultureInfo.InvariantCulture));
            using var process = Process.Start(start)!;
            var killAfter = random.Next(1, 80);
            var seen = 0;
            string? line;
            // Reading goes on after the kill until the pipe closes, because lines already written
            // still count. Stopping early would leave acknowledged behind the disk and break the
            // check that allows a lead of only one.
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
                if (++seen == killAfter)
                {
                    process.Kill();
                    kills++;
                }
            }
            process.WaitForExit();
            // The child prints only after a save returned; the kill may land inside the next one.
            var log = new List<string>();
            var store = new PreferenceStore(path, log.Add);
            var stored = store.GetInt("counter");
            // A kill between the two renames leaves just the backup, and a log line about that is
            // accepted; a main file that cannot be parsed is not.
            Assert.DoesNotContain(log, l => l.Contains("unreadable", StringComparison.Ordinal));
            // If 41 was the last line read, a stored 41 means the next save did not land, and 42
            // means it landed before its line was printed.
            Assert.True(stored == acknowledged || stored == acknowledged + 1, $"stored {stored} after acknowledging {acknowledged}");
            // The echo and even values follow from the counter, so they expose a file mixing two
            // saves: for 42 the echo starts with "42:" and even is true.
            Assert.StartsWith(stored.ToString(CultureInfo.InvariantCulture) + ":", store.GetString("echo"));
            Assert.Equal(stored % 2 == 0, store.GetBool("even"));
            // The disk may be one ahead of the output, so the next round is measured from the
            // stored value even if its child prints nothing.
            acknowledged = stored;
        }
        // A child that finished undisturbed would pass the checks above without testing a crash,
        // so a minimum number of kills is required.
        Assert.True(kills >= 10, $"only {kills} kills");
    }

    /// <summary>
    /// Only an absolute path is taken from the first argument; a relative, empty or null one falls
    /// back to .local/share under the given home.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/twenty-nine-trials")]
    [InlineData("relative/xdg", "/home/p/.local/share/twenty-nine-trials")]
    [InlineData("", "/home/p/.local/share/twenty-nine-trials")]
    [InlineData(null, "/home/p/.local/share/twenty-nine-trials")]
    public void The_data_directory_follows_xdg_data_home_when_it_is_absolute(string? xdg, string expected) =>
        Assert.Equal(expected, DataDirectory.Default(xdg, "/home/p"));

    [Fact]
    public void The_data_directory_is_created_on_first_use()
    {
        using var dir = new TempDir();
        // Neither level exists yet, so Resolve has to create the parent as well.
        var wanted = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(wanted, DataDirectory.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}

/// <summary>A folder this process cannot change while the lock is held: read-only for a user, immutable for root.</summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _folder;
    /// <summary>
    /// Remembers which kind of lock was taken, so that Dispose undoes the same one.
    /// </summary>
    private readonly bool _immutable;

    private ReadOnlyFolder(string folder, bool immutable)
    {
        _folder = folder;
        _immutable = immutable;
    }

    /// <summary>
    /// Set from a trial write made after locking, not from the lock command's own result, so
    /// callers must check it before relying on the lock.
    /// </summary>
    public bool Holds { get; private set; }

    public static ReadOnlyFolder Lock(string folder)
    {
        var root = Environment.UserName == "root";
        var lockFolder = new ReadOnlyFolder(folder, root);
        // Root is not held back by permission bits, so it needs the immutable attribute instead.
        if (root)
        {
            Run("chattr", "+i", folder);
        }
        else if (!OperatingSystem.IsWindows())
        {
            // Read and execute still let the store find and open the files; creating, renaming and
            // deleting entries is what the missing write bit refuses.
            System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        lockFolder.Holds = !CanWrite(folder);
        return lockFolder;
    }

    public void Dispose()
    {
        if (_immutable)
        {
            Run("chattr", "-i", _folder);
        }
        else if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool CanWrite(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, ".probe");
            System.IO.File.WriteAllText(probe, "");
            System.IO.File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Best effort: a program that cannot be started is ignored and the exit code is not looked at,
    /// since the trial write in Lock decides whether the lock took hold.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false });
            p?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }
}
