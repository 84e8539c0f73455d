/*
 * Lets a scripted player play every game on the shelf and checks that it does well, and that two
 * runs with the same input give the same score and picture. Pictures are compared as text:
 * RecordingPainter takes the place of a real painter and turns each drawing call into one string.
 * The remaining tests look at the shelf itself: the variety of its games, and what it gives for a
 * package it does not list.
 */
using System.Numerics;

namespace Plumbrook.PartnerGames.Tests;

/// <summary>The scripted player that the videos and the art show: it plays each game well, and the same way each time.</summary>
public class ScriptedPlayerTests
{
    public static TheoryData<string> Games => new(PartnerGameShelf.Games.Select(g => g.PackageName));

    [Theory, MemberData(nameof(Games))]
    public void The_scripted_player_scores_well_in_every_game(string packageName)
    {
        var game = MiniGame.PlayedFor(Play.Look(packageName), 15);

        // Both conditions must hold: 5 good with 2 bad passes, while 6 good with 3 bad fails,
        // since 6 is not more than twice 3.
        Assert.True(game.score >= 5 && game.score > 2 * game.misses, $"{packageName}: {game.score} good, {game.misses} bad");
    }

    [Theory, MemberData(nameof(Games))]
    public void A_game_from_one_seed_plays_and_draws_the_same_every_time(string packageName)
    {
        var first = MiniGame.PlayedFor(Play.Look(packageName), 9);
        var second = MiniGame.PlayedFor(Play.Look(packageName), 9);

        var drawn = new RecordingPainter();
        first.Draw(drawn, new GameArea(0, 0, 600, 600));
        var again = new RecordingPainter();
        second.Draw(again, new GameArea(0, 0, 600, 600));

        Assert.Equal((first.score, first.misses), (second.score, second.misses));
        // Without this, two empty drawings would count as equal below.
        Assert.True(drawn.calls.Count > 10, $"{packageName} drew {drawn.calls.Count} shapes");
        Assert.Equal(drawn.calls, again.calls);
    }

    [Fact]
    public void Games_of_one_mechanic_look_different()
    {
        foreach (var group in PartnerGameShelf.Games.GroupBy(g => g.Mechanic))
        {
            // The tuples compare by value, so two games of one mechanic may share a skin or a
            // hero, but not skin, sky and hero together.
            var looks = group.Select(g => (g.Skin, g.SkyTop, g.Hero)).ToList();
            Assert.Equal(looks.Count, looks.Distinct().Count());
        }
        Assert.True(PartnerGameShelf.Games.Select(g => g.Mechanic).Distinct().Count() >= 5);
    }

    [Fact]
    public void A_package_not_on_the_shelf_gets_a_game_of_its_own_that_stays_the_same()
    {
        var look = PartnerGameShelf.ForPackage("com.example.unknown");
        Assert.Equal(("com.example.unknown", "com.example.unknown"), (look.PackageName, look.Title));
        Assert.Equal(look.Mechanic, PartnerGameShelf.ForPackage("com.example.unknown").Mechanic);
    }

    /// <summary>Every call a drawing makes, as text.</summary>
    sealed class RecordingPainter : IGamePainter
    {
        /// <summary>
        /// Kept in call order, so the same shapes drawn in another order make the lists differ.
        /// </summary>
        public readonly List<string> calls = new();

        public void SetTransform(float scale, float offsetX, float offsetY) => calls.Add($"T {scale} {offsetX} {offsetY}");

        public void Rect(float x, float y, float width, float height, Rgb color, float radius = 0) => calls.Add($"R {x} {y} {width} {height} {color} {radius}");

        public void Circle(float x, float y, float radius, Rgb color) => calls.Add($"C {x} {y} {radius} {color}");

        public void Line(float x1, float y1, float x2, float y2, float width, Rgb color) => calls.Add($"L {x1} {y1} {x2} {y2} {width} {color}");

        public void Polygon(ReadOnlySpan<Vector2> points, Rgb color) => calls.Add($"P {string.Join(" ", points.ToArray())} {color}");

        public void Gradient(float x, float y, float width, float height, Rgb top, Rgb bottom) => calls.Add($"G {x} {y} {width} {height} {top} {bottom}");

        public void Text(string text, float x, float baseline, float size, Rgb color, TextAlign align, bool bold) => calls.Add($"X {text} {x} {baseline} {size}");

        /// <summary>
        /// A fixed width per character keeps the layout independent of fonts: "abcd" at size 10
        /// measures 24.
        /// </summary>
        public float MeasureText(string text, float size, bool bold) => text.Length * size * 0.6f;
    }
}
