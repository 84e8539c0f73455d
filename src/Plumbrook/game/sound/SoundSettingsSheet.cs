/// <summary>
/// The sound settings: a switch for sound on or off and the volume. Changes are heard at once and saved when
/// the sheet closes.
/// </summary>
public class SoundSettingsSheet : Behaviour
{
    public const string On = "Sound is on", Off = "Sound is off";

    public Button? onOffSwitch;
    public Text? onOffLabel;
    public Slider? volumeSlider;

    protected internal override void Awake()
    {
        onOffSwitch?.onClick.AddListener(() =>
        {
            SoundSettings.on = !SoundSettings.on;
            Refresh();
        });
        volumeSlider?.onValueChanged.AddListener(v => SoundSettings.volume = v);
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable() => PlayerPrefs.Save();

    void Refresh()
    {
        SoundSettings.Apply();
        bool on = SoundSettings.on;
        if (onOffLabel != null) onOffLabel.text = on ? On : Off;
        if (onOffSwitch?.targetGraphic is Image knob) knob.color = on ? Theme.PrimaryLight : Theme.Track;
        if (onOffLabel != null) onOffLabel.color = on ? Theme.Primary : Theme.Muted;
        if (volumeSlider != null)
        {
            volumeSlider.SetValueWithoutNotify(SoundSettings.volume);
            volumeSlider.interactable = on;
        }
    }
}
