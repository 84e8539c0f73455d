/// <summary>The sound settings sheet over the room, as the menu opens it.</summary>
internal static class SoundSamples
{
    public static void Settings()
    {
        ProgressionSamples.Controller(0.21m, unlocked: 3);
        var stage = ProgressionSamples.OverTheRoom("Sound");
        GameScreenBuilder.Build(stage);
        SoundSettingsBuilder.Build(stage).Show();
    }
}
