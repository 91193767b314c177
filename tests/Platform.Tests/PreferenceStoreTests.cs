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
        Assert.False(store.HasKey("Coin"));
        Assert.Equal(100, store.GetInt("Coin", 100));
        store.SetInt("Coin", 250);
        store.SetBool("KEY_REMOVEADS_AAA", false);
        store.SetString("Name", "Ünïcode \"quoted\"");
        store.Save();
        store.SetInt("Coin", 300);
        store.Save();

        var again = new PreferenceStore(path);
        Assert.Equal(300, again.GetInt("Coin"));
        Assert.False(again.GetBool("KEY_REMOVEADS_AAA", true));
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("Name"));
        Assert.True(again.HasKey("Name"));
        // A key read as another type gives the default rather than a conversion.
        Assert.Equal(7, again.GetInt("Name", 7));
        Assert.True(PreferenceStore.TryRead(again.BackupPath, out var backup, out _));
        Assert.Equal(250, backup["Coin"]);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "prefs-truncated.json")) },
        { "empty", "" },
        { "not an object", "[1, 2, 3]" },
        { "nested value", "{\"Coin\": {\"value\": 3}}" },
        { "fraction", "{\"Coin\": 2.5}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_set_aside_and_the_backup_restored(string kind, string content)
    {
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

            var store = new PreferenceStore(path, log.Add, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

            Assert.Equal(withBackup ? 42 : 100, store.GetInt("Coin", 100));
            var line = Assert.Single(log);
            Assert.Contains("prefs.json", line);
            Assert.Contains(withBackup ? "restored from the backup" : "starting empty", line);
            Assert.False(System.IO.File.Exists(path), kind);
            Assert.Equal(content, System.IO.File.ReadAllText(path + ".corrupt-20260304T050607Z"));

            // The next save writes a good file again.
            store.SetInt("Coin", 5);
            store.Save();
            Assert.Equal(5, new PreferenceStore(path).GetInt("Coin"));
        }
    }

    [Fact]
    public void A_missing_file_starts_empty_and_a_lone_backup_is_used()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var log = new List<string>();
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
            Assert.DoesNotContain(log, l => l.Contains("unreadable", StringComparison.Ordinal));
            Assert.True(stored == acknowledged || stored == acknowledged + 1, $"stored {stored} after acknowledging {acknowledged}");
            Assert.StartsWith(stored.ToString(CultureInfo.InvariantCulture) + ":", store.GetString("echo"));
            Assert.Equal(stored % 2 == 0, store.GetBool("even"));
            acknowledged = stored;
        }
        Assert.True(kills >= 10, $"only {kills} kills");
    }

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
        var wanted = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(wanted, DataDirectory.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
