/*
 * Steps a headless host frame by frame and reads the transforms that the motions move, with the
 * animator's bool parameters as the only input. Each test switches a parameter on, samples the
 * motion over many frames, switches it off and checks where the parts settle. Extremes are
 * gathered over the whole run, since a single frame may catch a limb in mid-swing.
 */
namespace Plumbrook.Tests.Game;

/// <summary>The procedural motions of the room: the character's walk and breath, and the balloon's pop.</summary>
public class RoomAnimationTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// For a turn about the x axis alone, the quaternion's X is the sine of half the angle: 0.5
    /// gives 2 × 0.524 = 1.047 rad. The clamp keeps a rounding error just past 1 from giving NaN.
    /// </summary>
    static float Pitch(Transform t) => 2 * MathF.Asin(Math.Clamp(t.localRotation.X, -1, 1));

    [Theory]
    [InlineData(CharacterModels.Male)]
    [InlineData(CharacterModels.Female)]
    public void While_walking_legs_and_arms_swing_in_opposite_pairs_and_standing_the_body_breathes(string model)
    {
        // The models must be registered before Resources can load them by name.
        CharacterModels.Register();
        var character = EngineObject.Instantiate(Resources.Load(model)!);
        var animator = character.GetComponent<Animator>()!;
        var (legL, legR) = (character.transform.Find("LegL")!, character.transform.Find("LegR")!);
        var body = character.transform.Find(CharacterMotion.BodyPart)!;
        var armL = body.Find("ArmL")!;

        animator.SetBool("isWalking", true);
        float widest = 0;
        var rest = body.localPosition;
        float highest = 0;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            Assert.Equal(-Pitch(legL), Pitch(legR), 3);
            // Opposite signs make the product negative; the small allowance covers rounding as
            // both pass through zero.
            Assert.True(Pitch(armL) * Pitch(legL) <= 1e-6f, "an arm swings against the leg on its side");
            widest = MathF.Max(widest, MathF.Abs(Pitch(legL)));
            highest = MathF.Max(highest, body.localPosition.Y - rest.Y);
        }
        Assert.True(widest > 0.4f, $"legs swing only {widest} rad");
        Assert.True(highest > 0.02f, "the body bobs with the steps");

        animator.SetBool("isWalking", false);
        // Gives the legs time to ease back to rest before the breathing is measured.
        host.StepSeconds(0.5f);
        Assert.True(MathF.Abs(Pitch(legL)) < 1e-3f, "the legs come to rest");
        var scales = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            scales.Add(body.localScale.Y);
        }
        Assert.True(scales.Max() - scales.Min() > 0.02f, "the chest rises and falls");
    }

    [Fact]
    public void The_balloon_pops_up_with_an_overshoot_while_printing_and_shrinks_away_after()
    {
        var anchor = RoomParts.Group(null, "Room", Vector3.Zero);
        new GameObject("Character") { tag = "Character" }.transform.SetParent(anchor);
        var balloon = SpeechBalloonBuilder.Build(anchor);
        var panel = balloon.transform.GetChild(0).Find(BalloonPop.PanelName)!;
        host.Step();
        Assert.Equal(0f, panel.localScale.X); // hidden until the first message

        balloon.animator!.SetBool(SpeechBalloon.IsPrintingParameter, true);
        var sizes = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            sizes.Add(panel.localScale.X);
        }
        // The peak must pass full size, and the last of the 30 frames must be back at exactly 1 to
        // three decimals.
        Assert.True(sizes.Max() > 1.02f, "a small overshoot");
        Assert.Equal(1f, sizes[^1], 3);

        balloon.animator.SetBool(SpeechBalloon.IsPrintingParameter, false);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, panel.localScale.X, 3);
        // The active balloon is static, so it is cleared to keep it out of later tests.
        SpeechBalloon.active = null;
    }
}
