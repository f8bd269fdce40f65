/*
 * Checks that Preferences stores values by kind, saves them without losing the old file, and copes
 * with damaged files and failed writes. Values live in memory: Save writes them to a temporary
 * file that replaces the real one, and Reload drops the memory and reads the file again. Most
 * tests therefore set, save and reload before they check. Preferences is static, so the
 * constructor points it at a fresh folder and Dispose undoes the test's settings. The harness
 * collects the log lines in which warnings are looked for.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly Harness.Harness _h = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "throng-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Keeps the real writer, since some tests replace the static hook to make a save fail or stop
    /// half way.
    /// </summary>
    private readonly Action<FileStream, byte[]> _write = Preferences.WriteBytes;

    public PreferencesTests()
    {
        Directory.CreateDirectory(_dir);
        Preferences.FilePath = Path.Combine(_dir, Preferences.FileName);
    }

    public void Dispose()
    {
        // The hook and the path are static and outlive this instance, so the real writer comes
        // back and the path leaves the test's file before the folder is deleted.
        Preferences.WriteBytes = _write;
        Preferences.FilePath = Path.Combine(_dir, "unused.json");
        _h.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Is not an IOException, so Save does not turn it into a false result. It passes through and
    /// skips the tidying up, much as the death of the process would.
    /// </summary>
    private sealed class SimulatedKill : Exception
    {
    }

    [Fact]
    public void Values_are_kept_by_kind_and_survive_a_save_and_reload()
    {
        Assert.Equal(5, Preferences.GetInt("missing", 5));
        Preferences.SetInt("Level_Index", 3);
        Preferences.SetFloat("Volume", 0.25f);
        Preferences.SetString("Name", "Queen \"Q\" ✓");
        Assert.True(Preferences.Save());
        Preferences.Reload();

        Assert.Equal(3, Preferences.GetInt("Level_Index"));
        Assert.Equal(0.25f, Preferences.GetFloat("Volume"));
        Assert.Equal("Queen \"Q\" ✓", Preferences.GetString("Name"));
        // A whole number can also be read as a float, while a text is never read as a number, nor
        // a number as a text.
        Assert.Equal(3f, Preferences.GetFloat("Level_Index"));
        Assert.Equal(-1, Preferences.GetInt("Name", -1)); // the wrong kind reads as the default
        Assert.Equal("d", Preferences.GetString("Level_Index", "d"));
        // The temporary file has taken the place of the real one, so none is left after a
        // successful save.
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetString("b", "x");
        Assert.True(Preferences.HasKey("a"));
        Preferences.DeleteKey("a");
        Assert.False(Preferences.HasKey("a"));
        Assert.True(Preferences.HasKey("b"));
        Preferences.Save();
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("b"));
        // DeleteAll changes memory only. Without this save the reload would bring "b" back from
        // the file.
        Preferences.Save();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public void Nothing_reaches_the_file_before_Save()
    {
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.SetInt("a", 2);
        // Reloading discards the unsaved 2 and returns to the 1 in the file.
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("a"));
    }

    [Fact]
    public void A_save_killed_half_way_leaves_the_old_file_readable()
    {
        Preferences.SetInt("Level_Index", 1);
        Assert.True(Preferences.Save());
        Preferences.SetInt("Level_Index", 2);
        Preferences.WriteBytes = (stream, bytes) =>
        {
            // Half of the bytes reach the temporary file before the exception, so a broken file
            // stays behind while the real one is untouched.
            stream.Write(bytes, 0, bytes.Length / 2);
            stream.Flush();
            throw new SimulatedKill();
        };
        Assert.Throws<SimulatedKill>(() => Preferences.Save());
        Preferences.WriteBytes = _write;

        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("Level_Index"));
        // The leftover half file is not read and causes no warning.
        Assert.Empty(_h.LogLines.Lines);
        Preferences.SetInt("Level_Index", 3);
        Assert.True(Preferences.Save()); // a leftover temporary file is no obstacle
        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("Level_Index"));
    }

    [Fact]
    public void A_failed_write_reports_false_keeps_the_old_file_and_the_values_in_memory()
    {
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.SetInt("a", 2);
        // An ordinary I/O error, unlike the simulated kill: Save catches it, logs it, removes the
        // temporary file and returns false.
        Preferences.WriteBytes = (_, _) => throw new IOException("disk full");
        Assert.False(Preferences.Save());
        Assert.True(_h.LogLines.Contains("disk full", LogLevel.Warning));
        // After the failure memory still holds 2, so a later save could store it, while the reload
        // below shows 1 in the file.
        Assert.Equal(2, Preferences.GetInt("a"));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
        Preferences.WriteBytes = _write;
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("a"));
    }

    /// <summary>
    /// The cases are JSON that breaks off, an empty file, and valid JSON whose root is a list
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1, ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void A_corrupt_file_is_kept_aside_and_defaults_are_used_with_a_warning(string content)
    {
        File.WriteAllText(Preferences.FilePath, content);
        // No Reload is needed, because the first read after the path was set loads the file.
        Assert.Equal(7, Preferences.GetInt("a", 7));
        // The bad file is moved, not copied: its content is found unchanged under the new name and
        // the old path is empty.
        string aside = Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(Preferences.FilePath));
        Assert.True(_h.LogLines.Contains("unreadable", LogLevel.Warning));

        // a second corrupt file in the same second does not replace the first copy
        File.WriteAllText(Preferences.FilePath, "{");
        // The values are already loaded by now, so the new file is noticed only on a reload.
        Preferences.Reload();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*").Length);

        Preferences.SetInt("a", 1);
        Assert.True(Preferences.Save());
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("a"));
    }

    [Theory]
    [InlineData("{ \"nested\": true }", "an object")]
    [InlineData("[1]", "a list")]
    [InlineData("null", "null")]
    [InlineData("true", "true")]
    public void A_value_of_the_wrong_kind_costs_only_its_key_with_a_warning(string value, string kind)
    {
        // With two dollar signs single braces are plain text and the doubled ones insert the
        // value. The bad key sits between two good ones, so a reader that gave up at it would lose
        // "Name".
        File.WriteAllText(Preferences.FilePath, $$"""{ "Level_Index": 4, "a": {{value}}, "Name": "Q" }""");
        Assert.Equal(4, Preferences.GetInt("Level_Index"));
        Assert.Equal("Q", Preferences.GetString("Name"));
        Assert.False(Preferences.HasKey("a"));
        Assert.True(_h.LogLines.Contains($"{Preferences.FilePath}: $.a: expected a number or a text, got {kind}; the key is dropped", LogLevel.Warning));
        // The file as a whole is still usable, so it is not put aside as corrupt.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        Assert.True(Preferences.Save());
        Preferences.Reload();
        Assert.Equal(4, Preferences.GetInt("Level_Index"));
    }

    [Fact]
    public void A_key_written_twice_in_the_file_keeps_its_later_value_with_a_warning()
    {
        File.WriteAllText(Preferences.FilePath, """{ "a": 1, "a": 2 }""");
        Assert.Equal(2, Preferences.GetInt("a"));
        Assert.True(_h.LogLines.Contains("$.a: the key appears twice", LogLevel.Warning));
    }

    [Fact]
    public void A_null_text_is_stored_as_the_empty_text_and_the_file_reads_back()
    {
        Preferences.SetString("Name", null);
        Assert.True(Preferences.Save());
        Preferences.Reload();
        // The key exists with an empty text, so the default is not used.
        Assert.Equal("", Preferences.GetString("Name", "default"));
        Assert.Empty(_h.LogLines.Lines);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_that_is_not_finite_is_refused_with_a_warning_and_the_old_value_kept(float value)
    {
        Preferences.SetFloat("Volume", 0.5f);
        // JSON has no number for NaN or infinity, so such a value is turned away when set and 0.5
        // remains to be saved.
        Preferences.SetFloat("Volume", value);
        Assert.Equal(0.5f, Preferences.GetFloat("Volume"));
        Assert.True(_h.LogLines.Contains("'Volume' is not a finite number and is not stored", LogLevel.Warning));
        Assert.True(Preferences.Save());
        Preferences.Reload();
        Assert.Equal(0.5f, Preferences.GetFloat("Volume"));
    }

    [Fact]
    public void A_save_flushes_the_folder_after_the_rename_so_a_power_cut_keeps_it()
    {
        var seen = new List<string>();
        // The callback reads the file under its final name while the folder is being reported as
        // flushed. It can find the new value there only if the rename came first. The text looked
        // for includes the space after the colon, so it depends on how the file is laid out.
        AtomicFile.FolderFlushed = folder => seen.Add($"{folder}: {File.ReadAllText(Preferences.FilePath).Contains("\"a\": 1", StringComparison.Ordinal)}");
        try
        {
            Preferences.SetInt("a", 1);
            Assert.True(Preferences.Save());
        }
        finally
        {
            // The hook is static, so it is cleared even when an assertion fails, or later saves
            // would still call it.
            AtomicFile.FolderFlushed = null;
        }
        Assert.Equal($"{_dir}: True", Assert.Single(seen));
    }

    [Fact]
    public void An_unwritable_folder_fails_the_save_with_a_warning_and_loses_nothing_in_memory()
    {
        // A plain file stands where the path needs a folder, so the folder cannot be made and the
        // save has to fail.
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        Preferences.FilePath = Path.Combine(blocker, Preferences.FileName);
        Preferences.SetInt("a", 4);
        Assert.False(Preferences.Save());
        Assert.True(_h.LogLines.Contains("couldn't be saved", LogLevel.Warning));
        Assert.Equal(4, Preferences.GetInt("a"));
    }

    [Fact]
    public void A_process_killed_during_repeated_saves_leaves_the_old_or_the_new_file_never_a_broken_one()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "PreferencesWriter.dll");
        // Uses the host named by the environment when that is set and not empty, otherwise the
        // dotnet found on the search path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // One mebi of characters makes each save large, which gives the kill a chance to land
        // inside a write. The writer is expected to store this same text followed by its counter.
        string pad = new('x', 1024 * 1024);
        int last = 0;
        for (int round = 0; round < 10; round++)
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(Preferences.FilePath);
            using Process process = Process.Start(start)!;
            try
            {
                // Waits until the writer says that it is saving, so the time its runtime needs to
                // start does not use up the delay below.
                Assert.Equal("saving", process.StandardOutput.ReadLine());
                // The delays grow from 3 ms in round 0 to 3 + 9 * 11 = 102 ms in round 9.
                Thread.Sleep(3 + round * 11); // kill at a different point of the loop each round
            }
            finally
            {
                // Runs even when the check above fails, so no writer is left behind. Waiting for
                // the exit makes sure that it no longer writes when the file is read.
                process.Kill();
                process.WaitForExit();
            }

            Preferences.Reload();
            int counter = Preferences.GetInt("Counter", -1);
            Assert.True(counter >= 1, $"round {round}: the file lost its counter");
            // Both values must come from the same save: a counter of 7 needs a pad that ends in 7,
            // so a mixture of two saves would fail here.
            Assert.Equal(pad + counter, Preferences.GetString("Pad"));
            Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
            Assert.Empty(_h.LogLines.Lines);
            last = counter;
        }
        // The saves must have got past the first one, otherwise the rounds would not have tested
        // repeated saving.
        Assert.True(last > 1);
    }
}
