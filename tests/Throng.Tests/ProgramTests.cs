/*
 * Calls Program.Main inside the test process and checks its exit code, its log and the data
 * folder. The log sinks and the language override are static, so a test sets its own sink before
 * the call and Dispose puts both back afterwards. xUnit builds a new instance for each test and
 * each theory row, so every run gets a data folder name of its own.
 */
using Engine.Core;

namespace Throng.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "throng-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        DeviceLanguage.Override = null;
        // The options test makes no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_headless_run_of_a_few_frames_ends_with_0_and_writes_its_log_into_the_data_folder()
    {
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", _dir }));
        Assert.True(sink.Contains("Throng stopped after 5 frames", LogLevel.Info));
        // The run is checked twice, through the sink held in memory and through the file under the
        // data folder.
        Assert.Empty(sink.Messages(LogLevel.Error));
        Assert.Contains("Throng stopped after 5 frames", File.ReadAllText(Path.Combine(_dir, "throng.log")));
    }

    [Fact]
    public void The_language_given_on_the_command_line_is_reported_as_the_device_s()
    {
        Log.SetSinks(new MemoryLogSink());
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "1", "--language", "fr", "--data-dir", _dir }));
        Assert.Equal(SystemLanguage.French, DeviceLanguage.Current);
    }

    [Theory]
    [InlineData("animation")]
    [InlineData("framework")]
    [InlineData("showcase")]
    public void Each_demo_runs_headless_without_errors(string demo)
    {
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        Assert.Equal(0, Program.Main(new[] { "--headless", "--demo", demo, "--frames", "120", "--data-dir", _dir }));
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "x")]
    [InlineData(2, "--language", "xx")]
    [InlineData(0, "--help")]
    public void Bad_options_end_with_2_and_help_with_0(int code, params string[] args)
    {
        Assert.Equal(code, Program.Main(args));
        Assert.False(Directory.Exists(_dir));
    }
}
