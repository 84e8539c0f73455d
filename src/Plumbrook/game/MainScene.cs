namespace Plumbrook;

/// <summary>The main scene, laid out in code the way an editor scene would be.</summary>
public static class MainScene
{
    public static void Build()
    {
        _ = new GameObject("Plumbrook");
    }
}
