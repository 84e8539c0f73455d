namespace Plumbrook.Platform;

/// <summary>Forgets the cameras, lights and navigation of an earlier run; the engine calls it when it boots afresh.</summary>
internal static class World3DRuntime
{
    public static void Reset()
    {
        Camera.enabledCameras.Clear();
        Light.enabledLights.Clear();
        SceneRenderer.Reset();
        NavMesh.Reset();
    }
}
