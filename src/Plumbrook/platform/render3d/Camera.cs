namespace Plumbrook.Platform;

/// <summary>
/// Draws the renderers of its culling layers as its object sees them, looking along the object's forward
/// direction. Cameras without a target draw into the window every frame, under the UI, in order of
/// <see cref="depth"/>; a camera with a <see cref="targetTexture"/> draws into it, and <see cref="Render"/>
/// draws once on demand.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    internal static readonly List<Camera> enabledCameras = new();

    public bool orthographic;

    /// <summary>Half the height of the view in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>The vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView = 60f;

    /// <summary>The layers drawn, one bit per layer; all by default.</summary>
    public int cullingMask = -1;

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Order among the cameras that draw into the window: lower first.</summary>
    public float depth;

    public RenderTexture? targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in enabledCameras)
                if (camera.gameObject.isLive && camera.gameObject.CompareTag(MainCameraTag)) return camera;
            return null;
        }
    }

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, Screen.width);

    public int pixelHeight => targetTexture?.height ?? Math.Max(1, Screen.height);

    public float aspect => pixelWidth / (float)pixelHeight;

    public Vector3 up => Vector3.Transform(Vector3.UnitY, transform.rotation);

    /// <summary>World to camera space: the camera at the origin, looking down negative Z.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var position = transform.position;
            return Matrix4x4.CreateLookAt(position, position + transform.forward, up);
        }
    }

    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographic(2 * orthographicSize * aspect, 2 * orthographicSize, NearPlane, FarPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, NearPlane, FarPlane);

    /// <summary>The planes the window's drawing clips at.</summary>
    internal const float NearPlane = 0.01f, FarPlane = 1000f;

    /// <summary>
    /// Where the point appears in the view: x and y from 0 (left, bottom) to 1 (right, top), z its distance in
    /// front of the camera in world units.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), projectionMatrix);
        float w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -view.Z);
    }

    /// <summary>The point in pixels of the camera's picture, origin at the bottom left; z as in the viewport.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>
    /// The ray from the camera through a point in pixels of its picture, origin at the bottom left (as
    /// <see cref="WorldToScreenPoint"/> gives), starting at the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out var toWorld);
        float x = screenPoint.X / pixelWidth * 2 - 1, y = screenPoint.Y / pixelHeight * 2 - 1;
        var near = Unproject(new Vector4(x, y, 0, 1), toWorld);
        var far = Unproject(new Vector4(x, y, 1, 1), toWorld);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    static Vector3 Unproject(Vector4 clip, Matrix4x4 toWorld)
    {
        var world = Vector4.Transform(clip, toWorld);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }

    /// <summary>Draws the camera's view now, into its target or the window.</summary>
    public void Render() => SceneRenderer.Render(this);

    protected internal override void OnEnable() => enabledCameras.Add(this);

    protected internal override void OnDisable() => enabledCameras.Remove(this);
}
