using System.Diagnostics;
using Plumbrook.PartnerGames;
using Plumbrook.Services.Pictures;
using SkiaSharp;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// Records each partner game's promotional clip: the scripted player plays the game for <see cref="Seconds"/>, every
/// frame is drawn off-screen and piped to ffmpeg, which encodes H.264 in MP4, square as the app's player shows it.
/// The encoder runs on one thread with fixed settings, so the same game gives the same file on every run.
/// </summary>
internal static class PartnerVideos
{
    public const int Size = 512, FrameRate = 30;
    public const float Seconds = 12, TitleSeconds = 1.5f;

    /// <summary>Writes every catalogue game's clip into <paramref name="directory"/>; the exit status.</summary>
    public static async Task<int> MakeAllAsync(string directory, CancellationToken ct)
    {
        Directory.CreateDirectory(directory);
        foreach (var game in PartnerCatalog.Games)
        {
            var path = Path.Combine(directory, game.VideoFile);
            await MakeAsync(game.Look, path, ct);
            Console.WriteLine($"{path}: {new FileInfo(path).Length / 1024} KB");
        }
        return 0;
    }

    public static async Task MakeAsync(GameLook look, string path, CancellationToken ct)
    {
        using var ffmpeg = Process.Start(Encoder(path)) ?? throw new InvalidOperationException("ffmpeg did not start");
        var errors = ffmpeg.StandardError.ReadToEndAsync(ct);
        using (var input = ffmpeg.StandardInput.BaseStream)
            await WriteFramesAsync(look, input, ct);
        await ffmpeg.WaitForExitAsync(ct);
        if (ffmpeg.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg failed on {path}: {(await errors).Trim()}");
    }

    static async Task WriteFramesAsync(GameLook look, Stream output, CancellationToken ct)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no drawing surface");
        using var painter = new SkiaGamePainter(surface.Canvas);
        using var pixels = surface.PeekPixels();
        var frame = new byte[Size * Size * 4];
        var game = MiniGame.Create(look, look.ArtSeed);
        int frames = (int)(Seconds * FrameRate), stepsPerFrame = (int)MathF.Round(1 / (MiniGame.StepSeconds * FrameRate));
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)FrameRate;
            surface.Canvas.ResetMatrix();
            surface.Canvas.Clear(SKColors.Black);
            GameArt.VideoFrame(painter, game, Size, withTitle: t < TitleSeconds || t >= Seconds - TitleSeconds);
            pixels.GetPixelSpan().CopyTo(frame);
            await output.WriteAsync(frame, ct);
            for (int s = 0; s < stepsPerFrame; s++) game.Step(game.Autoplay());
        }
    }

    static ProcessStartInfo Encoder(string path)
    {
        var start = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Size}x{Size}", "-r", $"{FrameRate}", "-i", "-",
            "-c:v", "libx264", "-preset", "slow", "-crf", "25", "-pix_fmt", "yuv420p", "-g", $"{FrameRate * 2}",
            "-threads", "1", "-x264-params", "threads=1:lookahead-threads=1:sliced-threads=0",
            "-movflags", "+faststart", "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact",
            path,
        })
            start.ArgumentList.Add(argument);
        return start;
    }
}
