using Plumbrook.Services.Vendor;
using Plumbrook.Tests.Backend;
using Plumbrook.Tests.Support;
using Plumbrook.Tests.Video;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// Each partner game in the recommendation's square, with its own banner, icon and video from the real vendor through
/// the real download, decoder and upload: every one arrives, plays to its end, and is never taken for the square's
/// placeholder grey that the window test looks for.
/// </summary>
public sealed class RecommendedGameMediaTests : IClassFixture<LiveServices>
{
    // The window test's square (100, 260, 340 × 180 of the 540-wide window; the picture area is 408 square at
    // 66, 156) as it falls on the banner shown whole, and on the 500-pixel video target that fills the area.
    static readonly Rect SquareOnBanner = new(80, 35, 800, 423), SquareOnVideo = new(42, 128, 416, 220);
    const double VideoSampleSeconds = 0.2;

    readonly string media;

    public RecommendedGameMediaTests(LiveServices services) => media = services.BaseUrl + "/orvel/v1/media/";

    public static TheoryData<string> Games => new(PartnerCatalog.Games.Select(g => g.PackageName));

    [FfmpegTheory]
    [MemberData(nameof(Games))]
    public void The_games_banner_then_its_whole_video_fill_the_square_without_reading_as_its_placeholder(string packageName)
    {
        var game = PartnerCatalog.Find(packageName)!;
        using var stage = new OfferwallStage(v => v.Script(installed: false, ScriptedVendor.Reply.Apps(v.App(packageName,
            icon: media + game.IconName, banner: media + game.LandscapeName, video: media + game.VideoFile, levels: (60, 10)))));
        var dialog = AppRecommendationBuilder.Build(stage.canvas);
        var pitch = dialog.GetComponent<AppRecommendationDialog>()!;
        var square = pitch.Video!.GetComponent<RawImage>()!;
        dialog.Show();

        stage.Await(() => square.texture is Texture2D, "the banner");
        var banner = (Texture2D)square.texture!;
        Assert.Equal((GamePictures.BannerWidth, GamePictures.BannerHeight), (banner.width, banner.height));
        Assert.InRange(Screenshots.PlaceholderShare(banner, SquareOnBanner, Theme.Track), 0, 0.05);
        stage.Await(() => pitch.AppIcon!.texture != null, "the icon");
        Assert.Equal(GamePictures.IconSize, pitch.AppIcon!.texture!.width);

        // The whole clip, up to its end, which closes the dialog.
        var frame = new Texture2D(AppRecommendationDialog.VideoSize, AppRecommendationDialog.VideoSize);
        var player = pitch.videoPlayer!;
        var placeholderAt = new List<string>();
        int looked = 0;
        double next = 0;
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (dialog.gameObject.activeSelf)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the video stood at {player.time:0.0} s; errors shown: {stage.errorsShown}");
            stage.kit.Step();
            Thread.Sleep(1);
            // Every frame the square shows the video is looked at until its picture is whole, then every fifth
            // of a second of the clip.
            if (square.texture is not RenderTexture target || (looked > 0 && player.time < next)) continue;
            target.ReadBack().CopyTo(frame.GetRawTextureData(), 0);
            double share = Screenshots.PlaceholderShare(frame, SquareOnVideo, Theme.Track);
            if (share > 0.05) placeholderAt.Add($"{player.time:0.0} s: {share:P0}");
            // A target not drawn into yet is clear, and the square's placeholder would show through it.
            if (!Opaque(frame)) placeholderAt.Add($"{player.time:0.0} s: see-through");
            looked++;
            next = player.time + VideoSampleSeconds;
        }

        Assert.Equal(0, stage.errorsShown);
        Assert.InRange(looked, (int)(PartnerVideos.Seconds / VideoSampleSeconds * 0.8), int.MaxValue);
        Assert.Empty(placeholderAt);
    }

    static bool Opaque(Texture2D picture)
    {
        var rgba = picture.GetRawTextureData();
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
