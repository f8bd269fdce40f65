/*
 * Starts the built program as a child process and judges it by its exit status, its console text
 * and the pixels of its screenshot. A test builds the command, usually with Launch, lets Finish
 * collect the output and wait, and then reads the status, through GameStatus where xvfb-run may
 * stand in between. ReadPng turns the saved picture into plain RGB bytes for counting. Each test
 * works in a temporary folder with a unique name and deletes it in a finally block, so everything
 * needed from it must be read before that.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Throng.Tests;

/// <summary>
/// Runs the program in a real window (under a virtual X server when there is no display) and checks that the
/// screenshot it saves shows the scene. Skipped when neither a display nor xvfb-run is available.
/// </summary>
public sealed class WindowTests
{
    /// <summary>
    /// Asserting here gives a clear message when the build output is missing, instead of an error
    /// from the dotnet host.
    /// </summary>
    private static string ProgramPath()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Throng.dll");
        Assert.True(File.Exists(dll), $"the program is not built beside the tests: {dll}");
        return dll;
    }

    [WindowFact]
    public async Task The_window_draws_the_scene_and_saves_it_as_a_screenshot()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // Null when a display exists, which makes Launch start the program directly.
        string? xvfb = display ? null : WindowFactAttribute.XvfbRun;
        string dir = Path.Combine(Path.GetTempPath(), "throng-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            ProcessStartInfo start = Launch(xvfb, "-screen 0 1280x1024x24", "--frames", "30", "--screenshot", shot, "--data-dir", dir);
            // Makes Mesa draw in software, so the picture does not depend on the machine's
            // graphics card.
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using Process p = Process.Start(start)!;
            (string output, string err) = await Finish(p, TimeSpan.FromMinutes(3));
            Assert.True(GameStatus(p, err) == 0, $"exit {GameStatus(p, err)}: {err}{output}");
            Assert.True(File.Exists(shot), "no screenshot was saved");
            // Sound or none, the console shows at most our one line about it, never the sound system's own.
            string console = output + err;
            Assert.DoesNotContain("ALSA", console);
            Assert.DoesNotContain("AUDIO:", console);
            Assert.True(console.Split('\n').Count(l => l.Contains("audio device", StringComparison.Ordinal)) <= 1, console);

            (int width, int height, byte[] rgb) = ReadPng(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (width, height));
            var colours = new HashSet<int>();
            int sky = 0, dark = 0, blue = 0;
            for (int i = 0; i < rgb.Length; i += 3)
            {
                int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                // Keeps the top four bits of each channel, so near-equal shades count as one
                // colour: (200, 100, 50) becomes 12, 6, 3, packed as 0xC63.
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
                if (b > 200 && g > 170 && r < 170) sky++;
                if (r + g + b < 200) dark++;
                if (b > 150 && r < 100 && g < 160) blue++;
            }
            // For 540 by 960 that is 518400 pixels, so the limits below are 5184 for sky, 1296 for
            // blue and 518 for dark.
            int pixels = width * height;
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
            Assert.True(sky > pixels / 100, "no sky-blue background");
            Assert.True(blue > pixels / 400, "no blue figures");
            Assert.True(dark > pixels / 1000, "no dark text or shading");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first column is split at single spaces into arguments, so no argument in it may contain
    /// one. The box is x0, x1, y0, y1, measured from the top left corner.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, string> Pages => new()
    {
        // what is run, the control looked for, its box in fractions of the window, its colour
        { "--frames 30", "the start page's play button", 0.22f, 0.30f, 0.76f, 0.81f, "orange" },
        { "--autoplay --frames 150", "the play page's level circle", 0.09f, 0.13f, 0.07f, 0.09f, "orange" },
        { "--autoplay --levels 1", "the success page's next button", 0.22f, 0.30f, 0.76f, 0.81f, "green" },
    };

    [WindowTheory]
    [MemberData(nameof(Pages))]
    public async Task Each_page_shows_its_control_where_the_layout_puts_it(string run, string control, float x0, float x1, float y0, float y1, string colour)
    {
        string dir = Path.Combine(Path.GetTempPath(), "throng-page-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            string? xvfb = display ? null : WindowFactAttribute.XvfbRun;
            ProcessStartInfo start = Launch(xvfb, "-screen 0 1280x1024x24", [.. run.Split(' '), "--screenshot", shot, "--data-dir", dir]);
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using Process p = Process.Start(start)!;
            (string output, string err) = await Finish(p, TimeSpan.FromMinutes(3));
            Assert.True(GameStatus(p, err) == 0, $"exit {GameStatus(p, err)}: {err}{output}");

            (int width, int height, byte[] rgb) = ReadPng(File.ReadAllBytes(shot));
            int inBox = 0, matching = 0;
            // The fractions are cut down to whole pixels and the upper ends are left out. In a 540
            // by 960 picture the play button's box covers columns 118 to 161 and rows 729 to 776,
            // which is 2112 pixels.
            for (int y = (int)(y0 * height); y < (int)(y1 * height); y++)
                for (int x = (int)(x0 * width); x < (int)(x1 * width); x++)
                {
                    int i = (y * width + x) * 3;
                    int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                    inBox++;
                    // Any colour name other than "orange" is tested as green.
                    bool match = colour == "orange" ? r > 230 && g is > 150 and < 200 && b < 80 : g > 170 && r < 110 && b is > 90 and < 160;
                    if (match)
                        matching++;
                }
            // More than half of the box must match, which leaves room for pixels of another
            // colour; an empty box fails, since 0 is not above 0.
            Assert.True(matching * 2 > inBox, $"{control} is not where the layout puts it: {matching} of {inBox} pixels are {colour}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public async Task A_software_renderer_draws_without_multisampling_even_when_nothing_says_it_is_one()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string dir = Path.Combine(Path.GetTempPath(), "throng-samples-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            ProcessStartInfo start = Launch(display ? null : WindowFactAttribute.XvfbRun, "-screen 0 640x480x24", "--frames", "3", "--data-dir", dir);
            // The child inherits the test process's environment, so the variable is taken out in
            // case it is set there. The program then has to tell from something else that the
            // renderer is a software one.
            start.Environment.Remove("LIBGL_ALWAYS_SOFTWARE");
            using Process p = Process.Start(start)!;
            (string output, string err) = await Finish(p, TimeSpan.FromMinutes(2));
            Assert.True(GameStatus(p, err) == 0, $"exit {GameStatus(p, err)}: {err}{output}");
            string? line = (output + err).Split('\n').FirstOrDefault(l => l.Contains("Window: drawn by", StringComparison.Ordinal));
            Assert.True(line is not null, $"no line names the renderer: {err}{output}");
            bool software = new[] { "llvmpipe", "softpipe", "swrast", "software", "SwiftShader" }.Any(n => line!.Contains(n, StringComparison.OrdinalIgnoreCase));
            // Under a virtual X server the renderer is always a software one.
            Assert.True(software || display, line);
            // On a real display with a hardware renderer nothing is asked about multisampling.
            if (software)
                Assert.Contains("without multisampling", line);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        if (!OperatingSystem.IsLinux())
            return; // the display variable decides nothing elsewhere
        string dir = Path.Combine(Path.GetTempPath(), "throng-nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { ProgramPath(), "--frames", "2", "--data-dir", dir })
                start.ArgumentList.Add(a);
            // Both variables go, so that neither an X nor a Wayland session of the test process
            // reaches the child.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using Process p = Process.Start(start)!;
            (_, string err) = await Finish(p, TimeSpan.FromMinutes(1));
            Assert.NotEqual(0, p.ExitCode);
            // Only lines with the program's own prefix are counted, so messages from libraries on
            // the error stream do not upset the check.
            string[] ours = err.Split('\n').Where(l => l.StartsWith("Throng:", StringComparison.Ordinal)).ToArray();
            Assert.Single(ours);
            Assert.Contains("window", ours[0]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_display_without_OpenGL_gives_one_line_and_status_3_instead_of_a_crash()
    {
        if (!OperatingSystem.IsLinux() || WindowFactAttribute.XvfbRun is not { } xvfb)
            return; // needs a virtual X server that can be started without GLX
        string dir = Path.Combine(Path.GetTempPath(), "throng-noglx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            ProcessStartInfo start = Launch(xvfb, "-screen 0 640x480x24 -extension GLX", "--frames", "2", "--data-dir", dir);
            start.Environment.Remove("DISPLAY");
            using Process p = Process.Start(start)!;
            (_, string err) = await Finish(p, TimeSpan.FromMinutes(1));
            Assert.True(GameStatus(p, err) == 3, $"exit {GameStatus(p, err)}: {err}");
            string[] ours = err.Split('\n').Where(l => l.StartsWith("Throng:", StringComparison.Ordinal)).ToArray();
            Assert.Single(ours);
            Assert.Contains("OpenGL", ours[0]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Launch has the shell write this text and GameStatus searches for it, so both must use the
    /// same constant.
    /// </summary>
    private const string StatusLine = "game status ";

    // The game with its arguments, under a virtual X server when one is given. There the game's own status is
    // written out, since xvfb-run reports a failed clean-up of its folder in its status instead of the game's.
    private static ProcessStartInfo Launch(string? xvfb, string screen, params string[] args)
    {
        string dotnet = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(xvfb ?? dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The order matters: sh takes the first argument after its script as $0, here dotnet, and
        // the rest as "$@", here the program path and the arguments added below. The quotes keep
        // paths with spaces whole. The option -a picks a free server number and -s hands the
        // screen settings to the server.
        if (xvfb is not null)
            foreach (string a in new[] { "-a", "-s", screen, "sh", "-c", $"\"$0\" \"$@\"; echo \"{StatusLine}$?\" >&2", dotnet })
                start.ArgumentList.Add(a);
        start.ArgumentList.Add(ProgramPath());
        foreach (string a in args)
            start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// Takes the number after the last status line, so "game status 3" followed by a line break
    /// gives 3. Without such a line, as in a direct start, or when no number follows it, the
    /// process's own exit code is used.
    /// </summary>
    private static int GameStatus(Process p, string err)
    {
        int at = err.LastIndexOf(StatusLine, StringComparison.Ordinal);
        if (at < 0)
            return p.ExitCode;
        string rest = err[(at + StatusLine.Length)..];
        int end = rest.IndexOf('\n');
        return int.TryParse(end < 0 ? rest : rest[..end], out int status) ? status : p.ExitCode;
    }

    private static async Task<(string Output, string Error)> Finish(Process p, TimeSpan limit)
    {
        // Both streams are read from before the wait, because a child that fills an unread pipe
        // blocks and would never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The whole tree is killed because under xvfb-run the game is a descendant of the
            // started process. Assert.Fail throws, so the return below is not reached.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not quit in time");
        }
        return (await output, await error);
    }

    /// <summary>Decodes an 8-bit RGB or RGBA PNG into RGB bytes.</summary>
    private static (int Width, int Height, byte[] Rgb) ReadPng(byte[] png)
    {
        // Skips the 8-byte signature. Each chunk is a 4-byte length, a 4-byte type, the data and a
        // 4-byte checksum, which is not verified; so the 13-byte IHDR moves the position from 8 to
        // 33.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT")
                idat.Write(data);
            pos += 12 + length;
        }
        // The IDAT chunks are pieces of one zlib stream, so they are joined before unpacking, and
        // writing has left the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        // Each row is one filter byte followed by stride bytes. For 540 RGBA pixels the stride is
        // 2160 and rows start 2161 bytes apart. The rows are taken in plain order, so the picture
        // must not be interlaced.
        int stride = width * channels;
        var rgb = new byte[width * height * 3];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, and the copy below overwrites the old one completely.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // The decoded bytes to the left, above and above left, with 0 beyond the left
                // edge. The line is decoded in place, so x must run upwards for the left byte to
                // be ready.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour nearest to a + b - c, ties going to a and then b.
                // With a = 10, b = 20 and c = 12 the target is 18, the distances are 8, 2 and 6,
                // and b is chosen.
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast wraps at 256 as the format requires: 250 + 10 gives 4.
                line[x] = (byte)(line[x] + predictor);
            }
            // Copies three channels of each pixel, which drops alpha from RGBA.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++)
                    rgb[(y * width + x) * 3 + k] = line[x * channels + k];
            (prev, line) = (line, prev);
        }
        return (width, height, rgb);
    }
}
