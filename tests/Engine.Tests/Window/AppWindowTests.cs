/*
 * Runs the app as a separate process and judges it from outside, by exit code, printed text and
 * screenshot pixels. Most tests write an input script or choose a scene, call AppProcess.Run with
 * a frame limit, then read the PNG back. Screenshot rows count from the top, while scripted taps
 * and the drawing API count from the bottom. GifWriter makes the small animation that the drawing
 * test plays.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The real window under the current display: the test scene renders, and scripted input reaches the game.</summary>
public class AppWindowTests : EngineTest
{
    [WindowFact]
    public void Renders_thirty_frames_with_red_left_of_blue()
    {
        string shot = Path.Combine(DataFolder, "shots", "window.png");
        AppProcess.Result r = AppProcess.Run(DataFolder, "--scene", "TestScene", "--frames", "30", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        Assert.EndsWith("frames: 30", r.Output.TrimEnd());
        Assert.True(File.Exists(shot), "no screenshot written");

        PngImage img = PngImage.Read(shot);
        Assert.Equal(720, img.Width);
        Assert.Equal(1280, img.Height);
        var colours = new HashSet<(byte, byte, byte)>();
        // Sums of the x positions; divided by the counts below they give the mean column of each
        // box.
        double redX = 0, blueX = 0, brightText = 0;
        int reds = 0, blues = 0;
        // Every second pixel in both directions is enough: 360 x 640 samples, so 500 red samples
        // stand for about 2000 red pixels.
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                (byte rr, byte g, byte b) = img[x, y];
                colours.Add((rr, g, b));
                if (rr > 150 && g < 80 && b < 80) { redX += x; reds++; }
                if (b > 150 && rr < 80 && g < 110) { blueX += x; blues++; }
                // Looks in the top sixth only (rows 0 to 212 of 1280), so white elsewhere does not
                // pass for the label.
                if (y < img.Height / 6 && rr > 240 && g > 240 && b > 240) brightText++;
            }
        Assert.True(colours.Count > 50, $"the frame is (nearly) one flat colour: {colours.Count} colours");
        Assert.True(reds > 500 && blues > 500, $"boxes not found: {reds} red, {blues} blue samples");
        Assert.True(redX / reds < blueX / blues, "the red box (world -x) must be left of the blue box (world +x)");
        Assert.True(brightText > 200, "the white level label at the top is missing");
    }

    [WindowFact]
    public void Scripted_taps_reach_the_game_through_the_window()
    {
        string script = Path.Combine(DataFolder, "taps.txt");
        File.WriteAllText(script, "# taps in screen pixels, origin bottom-left\n10 tap 360 300\n20 tap 100 300\n22 jump high\n25 key-down Escape\n");
        AppProcess.Result r = AppProcess.Run(DataFolder, "--scene", "TestScene", "--frames", "600", "--input-script", script);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        Assert.EndsWith("frames: 26", r.Output.TrimEnd()); // Esc on frame 25 closed the window
        Assert.Contains("input script line 4: cannot read '22 jump high'", r.Errors); // a bad line is skipped, not fatal
        MatchCollection taps = Regex.Matches(r.Output, @"tap floor x=(-?[\d.]+) z=(-?[\d.]+)");
        Assert.True(taps.Count == 2, $"expected two taps in the log, got:\n{r.Output}");
        // The app's numbers are read with a decimal point whatever the culture of the test
        // machine.
        float x0 = float.Parse(taps[0].Groups[1].Value, CultureInfo.InvariantCulture);
        float x1 = float.Parse(taps[1].Groups[1].Value, CultureInfo.InvariantCulture);
        float z0 = float.Parse(taps[0].Groups[2].Value, CultureInfo.InvariantCulture);
        float z1 = float.Parse(taps[1].Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(x0, -0.05f, 0.05f); // the screen's middle column is the camera's plane of symmetry
        Assert.True(x1 < -1f, $"a tap left of centre must hit the floor at world -x (got {x1})");
        // Both taps are at height 300, so they must hit the floor at the same depth, compared to
        // one decimal place.
        Assert.Equal(z0, z1, 1);
    }

    [WindowFact]
    public void Resizing_to_landscape_keeps_the_scene_unstretched()
    {
        string shot = Path.Combine(DataFolder, "landscape.png");
        string script = Path.Combine(DataFolder, "resize.txt");
        // Resizes on frame 2, which leaves the rest of the 20 frames to settle before the picture
        // is checked.
        File.WriteAllText(script, "2 resize 1280 720\n");
        AppProcess.Result r = AppProcess.Run(DataFolder, "--scene", "TestScene", "--frames", "20", "--input-script", script, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        PngImage img = PngImage.Read(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // The red box is a cube seen from above: its red area must stay about as wide as it is tall (no stretching).
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width / 2; x++)
            {
                (byte rr, byte g, byte b) = img[x, y];
                // The same red test as in the portrait picture, turned round to skip the other
                // pixels.
                if (rr <= 150 || g >= 80 || b >= 80) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        Assert.True(maxX > minX, "no red box in the landscape frame");
        // A 720 x 1280 picture merely stretched to 1280 x 720 would widen the box 1.78 times and
        // flatten it to 0.56, a ratio near 3.2 for a square, well outside the range.
        float ratio = (maxX - minX) / (float)(maxY - minY);
        Assert.InRange(ratio, 0.6f, 1.4f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":1234")] // set, but no server there
    public void Missing_display_is_one_clear_error_line(string? display)
    {
        // Starts the process itself because AppProcess.Run offers no way to change the
        // environment.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppProcess.AppDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataFolder);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        psi.Environment.Remove("DISPLAY");
        // Wayland has to go as well, or the app could still find a display through it.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.NotEqual(0, p.ExitCode);
        string[] lines = err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
        // Stack trace lines in .NET start this way, so the message must come without a trace.
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// A plain Fact, as --headless needs no display.
    /// </summary>
    [Fact]
    public void Headless_run_prints_its_frame_count_last()
    {
        AppProcess.Result r = AppProcess.Run(DataFolder, "--headless", "--frames", "120");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("frames: 120", r.Output.TrimEnd().Split('\n')[^1].Trim());
    }
}

/// <summary>The overlay drawing API by pixels: bottom-left coordinates, clipping, nine-slices, image orientation, rotation, text.</summary>
public class Drawing2DWindowTests : EngineTest
{
    [WindowFact]
    public void Shapes_land_where_the_bottom_left_coordinates_say()
    {
        string shot = Path.Combine(DataFolder, "drawing.png");
        File.WriteAllBytes(Path.Combine(DataFolder, "check.gif"), GifWriter.Frames(4, 4, [(255, 0, 0), (0, 255, 0), (0, 0, 255)]));
        AppProcess.Result r = AppProcess.Run(DataFolder, "--scene", "DrawingCheck", "--frames", "30", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        PngImage img = PngImage.Read(shot);
        // Turns a height above the bottom edge into a row from the top: yUp 0 reads row H - 1.
        // Positions below can then be written in the drawing API's own coordinates.
        int H = img.Height;
        (byte R, byte G, byte B) At(int x, int yUp) => img[x, H - 1 - yUp];

        Assert.Equal((255, 0, 0), At(50, 50));          // a rectangle at the bottom-left corner
        Assert.Equal((0, 0, 0), At(50, 150));
        Assert.Equal((0, 255, 0), At(225, 25));         // inside the clip
        Assert.Equal((0, 0, 0), At(175, 25));           // clipped away on both sides and above
        Assert.Equal((0, 0, 0), At(275, 25));
        Assert.Equal((0, 0, 0), At(225, 75));
        Assert.Equal((0, 0, 255), At(500, 50));         // nine-slice middle
        Assert.Equal((255, 255, 255), At(404, 50));     // its left border, 10 px wide
        Assert.Equal((255, 255, 255), At(500, 95));     // its top border
        Assert.Equal((0, 0, 255), At(420, 50));         // corners do not stretch
        Assert.Equal((255, 0, 0), At(50, 350));         // a texture's left pixel is on the left
        Assert.Equal((0, 255, 0), At(150, 350));
        Assert.Equal((0, 0, 255), At(275, 350));        // rotated 90° counter-clockwise about (300, 300)
        Assert.Equal((0, 0, 0), At(350, 325));
        Assert.Equal((0, 0, 255), At(650, 350));        // the video's last frame (it plays once)

        int white = img.Count(0, 0, 220, 100, static (r, g, b) => r > 200 && g > 200 && b > 200); // rows count from the top
        Assert.True(white > 400, $"the Chinese text is missing at the top-left ({white} white pixels)");
    }
}

/// <summary>Writes small animated GIFs (one flat colour per frame) with uncompressed LZW codes.</summary>
internal static class GifWriter
{
    /// <summary>
    /// Each frame i is filled with palette entry i, so at most 256 colours fit, and w and h must
    /// fit in 16 bits.
    /// </summary>
    public static byte[] Frames(int w, int h, (byte R, byte G, byte B)[] colours)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange([(byte)w, (byte)(w >> 8), (byte)h, (byte)(h >> 8), 0xF7, 0, 0]); // 256-entry global palette
        for (int i = 0; i < 256; i++)
        {
            (byte r, byte g, byte bl) = i < colours.Length ? colours[i] : ((byte)0, (byte)0, (byte)0);
            b.AddRange([r, g, bl]);
        }
        for (int f = 0; f < colours.Length; f++)
        {
            // Gives the frame a delay of 10 hundredths of a second. No loop block is written
            // anywhere, so the animation plays once.
            b.AddRange([0x21, 0xF9, 4, 0, 10, 0, 0, 0]);
            b.AddRange([0x2C, 0, 0, 0, 0, (byte)w, (byte)(w >> 8), (byte)h, (byte)(h >> 8), 0]);
            // Eight bits per pixel: literals are 0 to 255, 256 clears the table, 257 ends the
            // data, and codes start 9 bits wide.
            b.Add(8);
            // 9-bit codes: a clear code every 254 literals keeps the code width from growing.
            var codes = new List<int> { 256 };
            for (int p = 0; p < w * h; p++)
            {
                // The first literal after a clear adds no table entry and each later one adds one
                // from 258 up. After 254 literals the last entry is 510, short of 512, where codes
                // would grow to 10 bits.
                if (p > 0 && p % 254 == 0) codes.Add(256);
                codes.Add(f);
            }
            codes.Add(257);
            var bytes = new List<byte>();
            int acc = 0, bits = 0;
            foreach (int c in codes)
            {
                // Codes are packed lowest bit first. For 256 then 0, the first code puts out byte
                // 0 and leaves a 1 as the single spare bit; the second makes 10 bits, puts out
                // byte 1 and leaves 2 bits.
                acc |= c << bits;
                bits += 9;
                while (bits >= 8)
                {
                    bytes.Add((byte)(acc & 0xFF));
                    acc >>= 8;
                    bits -= 8;
                }
            }
            // Writes the last few bits as a partly filled byte; without it the end code could be
            // cut off.
            if (bits > 0) bytes.Add((byte)acc);
            // A block's length is stored in one byte, so the data is cut into blocks of at most
            // 255 bytes, and the zero after the loop closes the chain.
            for (int i = 0; i < bytes.Count; i += 255)
            {
                int n = Math.Min(255, bytes.Count - i);
                b.Add((byte)n);
                b.AddRange(bytes.GetRange(i, n));
            }
            b.Add(0);
        }
        b.Add(0x3B);
        return b.ToArray();
    }
}
