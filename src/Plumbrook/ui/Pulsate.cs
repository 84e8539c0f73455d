/// <summary>
/// Makes an element beat between scale 1 and 1 + <see cref="ScaleFactor"/> with a period of π ÷
/// <see cref="PulseSpeed"/> seconds, and restores its own scale when it goes away.
/// </summary>
public class Pulsate : Behaviour
{
    public float ScaleFactor = 0.1f;
    public float PulseSpeed = 3f;
    public Vector3 NormalScale = Vector3.One;

    protected internal override void Start() => NormalScale = transform.localScale;

    protected internal override void Update()
    {
        float s = MathF.Abs(MathF.Sin(Time.time * PulseSpeed)) * ScaleFactor + 1;
        transform.localScale = new Vector3(s, s, 1);
    }

    protected internal override void OnDestroy() => transform.localScale = NormalScale;
}
