/// <summary>
/// The character's walk and idle, computed each frame: while "isWalking" the legs and arms swing in opposite
/// pairs and the body bobs once per step; otherwise the body breathes. The two blend over a fifth of a second.
/// </summary>
public sealed class CharacterMotion : ProceduralAnimation
{
    public const string BodyPart = "Body";
    const float StepsPerSecond = 1.9f, LegSwing = 0.55f, ArmSwing = 0.45f, Bob = 0.035f, BreathsPerSecond = 0.3f;

    /// <summary>
    /// A null body means the parts have not been found, so Animate searches again next frame.
    /// </summary>
    Transform? legL, legR, armL, armR, body;
    Vector3 bodyRest;
    float walk, stepPhase, breathPhase;

    protected internal override void Animate(Animator animator, float deltaTime)
    {
        if (body == null && !FindParts(animator.transform)) return;
        float target = animator.GetBool("isWalking") ? 1 : 0;
        // Moves at most 5 per second towards the target, so a full change takes 0.2 seconds.
        walk += Math.Clamp(target - walk, -deltaTime * 5, deltaTime * 5);
        // Half a turn is one step, so a full swing takes 2 / 1.9, about 1.05 seconds. Scaling by
        // walk stops the phase when the character stands.
        stepPhase = (stepPhase + deltaTime * MathF.PI * StepsPerSecond * walk) % MathF.Tau;
        breathPhase = (breathPhase + deltaTime * MathF.Tau * BreathsPerSecond) % MathF.Tau;

        float swing = MathF.Sin(stepPhase) * walk;
        // Each leg swings with the opposite arm; at walk 0 all four return to rest.
        legL!.localRotation = Pitch(swing * LegSwing);
        legR!.localRotation = Pitch(-swing * LegSwing);
        armL!.localRotation = Pitch(-swing * ArmSwing);
        armR!.localRotation = Pitch(swing * ArmSwing);
        float breath = MathF.Sin(breathPhase) * (1 - walk);
        // The absolute sine peaks twice per turn, once for each step. Adding to the rest position
        // keeps the offset from building up over frames.
        body!.localPosition = bodyRest + new Vector3(0, MathF.Abs(MathF.Sin(stepPhase)) * Bob * walk + breath * 0.006f, 0);
        body.localScale = new Vector3(1 + breath * 0.012f, 1 + breath * 0.018f, 1 + breath * 0.012f);
    }

    static Quaternion Pitch(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);

    bool FindParts(Transform model)
    {
        body = model.Find(BodyPart);
        legL = model.Find("LegL");
        legR = model.Find("LegR");
        armL = body?.Find("ArmL");
        armR = body?.Find("ArmR");
        if (body == null || legL == null || legR == null || armL == null || armR == null)
        {
            // Body alone marks success, so it is cleared when any other part is missing.
            body = null;
            return false;
        }
        bodyRest = body.localPosition;
        return true;
    }

    /// <summary>
    /// A new instance finds its own model's parts and keeps its own phases.
    /// </summary>
    public override ProceduralAnimation Clone() => new CharacterMotion();
}
