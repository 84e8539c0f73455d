using Plumbrook.PartnerGames;

/// <summary>A partner game on the phone alone, one for each set of rules, without the vendor to count its time.</summary>
internal static class PartnerGameSamples
{
    public static readonly (string scene, string packageName)[] ByMechanic =
    {
        ("partner-hop", "com.tinmoth.lanternhop"),
        ("partner-match", "com.quillfern.brickbloom"),
        ("partner-lane", "com.pebblecart.minecartdash"),
        ("partner-sort", "com.glimmerly.starsort"),
        ("partner-timing", "com.orbwright.gearsmith"),
    };

    public static Action Open(string packageName) => () =>
        ScreenBrowser.Stage("Partner Game Sample").gameObject.AddComponent<OpenAtStart>().packageName = packageName;

    /// <summary>The phone persists across scenes, so it is set up once the scene has loaded.</summary>
    sealed class OpenAtStart : Behaviour
    {
        public string packageName = "";

        protected internal override void Start() =>
            SimulatedDevice.Install().ShowGame(packageName, PartnerGameShelf.ForPackage(packageName).Title);
    }
}
