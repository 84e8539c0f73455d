using System.Collections;

namespace Velmora.Corvana;

/// <summary>
/// A partner app's promotional video in a list entry: the preview picture while nothing plays, a loading
/// indicator while the video is prepared, a play button, and the video drawn into a square picture.
/// </summary>
public class CorvanaVideoPlayer : Behaviour
{
    const int CanvasSize = 512;

    /// <summary>Start playing as soon as the video is prepared.</summary>
    public bool autoPlay = true;

    /// <summary>Keep the video going past its end instead of stopping.</summary>
    public bool loop;

    /// <summary>Video address loaded whenever the player becomes active.</summary>
    public string loadOnStart = "";

    /// <summary>Preview picture address loaded whenever the player becomes active.</summary>
    public string loadPreviewOnStart = "";

    public GameObject? loading;
    public GameObject? playButton;
    public RawImage? previewImage;
    public RawImage? videoCanvas;

    public event Action<CorvanaVideoPlayer>? onVideoLoaded;
    public event Action<CorvanaVideoPlayer>? onVideoEnd;
    public event Action<CorvanaVideoPlayer, string>? onVideoError;

    VideoPlayer videoPlayer = null!;
    RenderTexture? canvasTexture;
    Coroutine? previewDownload;
    bool autoPlayAtWake;

    protected internal override void Awake()
    {
        autoPlayAtWake = autoPlay;
        Show(videoCanvas, false);
        Show(previewImage, true);
        Show(loading, false);
        Show(playButton, false);
        videoPlayer = GetComponent<VideoPlayer>() ?? gameObject.AddComponent<VideoPlayer>();
        videoPlayer.prepareCompleted += OnPrepared;
        videoPlayer.loopPointReached += OnEndReached;
        videoPlayer.errorReceived += OnError;
    }

    protected internal override void OnEnable()
    {
        if (!string.IsNullOrEmpty(loadOnStart)) Load(loadOnStart);
        if (!string.IsNullOrEmpty(loadPreviewOnStart)) SetPreviewImage(loadPreviewOnStart);
    }

    protected internal override void OnDestroy() => canvasTexture?.Release();

    // A copy prepares its own video into its own picture.
    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        canvasTexture = null;
        previewDownload = null;
    }

    /// <summary>Prepares the video at the address; an empty one or "null" leaves just the preview.</summary>
    public void Load(string pAddress)
    {
        videoPlayer.url = pAddress;
        // Partner records carry the word "null" for "no video"; any other spelling is a real address.
        if (string.IsNullOrEmpty(pAddress) || pAddress == "null") return;
        Show(videoCanvas, false);
        Show(previewImage, true);
        Show(loading, true);
        videoPlayer.Prepare();
    }

    /// <summary>Downloads the picture and shows it as the preview; a failed download keeps the current one.</summary>
    public void SetPreviewImage(string pAddress)
    {
        StopCoroutine(previewDownload);
        previewDownload = null;
        // A picture already loaded shows at once, without a routine to wait for it.
        if (Tools.TryGetLoadedTexture(pAddress, out var loaded))
        {
            if (previewImage != null) previewImage.texture = loaded;
            return;
        }
        previewDownload = StartCoroutine(DownloadPreview(pAddress));
    }

    public void SetPreviewImage(Texture pPicture)
    {
        StopCoroutine(previewDownload);
        previewDownload = null;
        if (previewImage != null) previewImage.texture = pPicture;
    }

    /// <summary>
    /// Ends the video and forgets it and the preview, back to how the player woke: for a list entry about to show
    /// another game, which must not play the last one's video or start its own because of a tap on the last one.
    /// </summary>
    public void Unload()
    {
        StopCoroutine(previewDownload);
        previewDownload = null;
        videoPlayer.Stop();
        videoPlayer.url = "";
        autoPlay = autoPlayAtWake;
        if (previewImage != null) previewImage.texture = null;
        Show(videoCanvas, false);
        Show(previewImage, true);
        Show(loading, false);
        Show(playButton, false);
    }

    public void Play()
    {
        if (!videoPlayer.isPrepared)
        {
            autoPlay = true;
            return;
        }
        Show(videoCanvas, true);
        Show(playButton, false);
        Show(loading, false);
        videoPlayer.isLooping = loop;
        videoPlayer.Play();
    }

    public void Pause()
    {
        videoPlayer.Pause();
        Show(playButton, true);
    }

    public void Stop()
    {
        videoPlayer.Stop();
        Show(playButton, !string.IsNullOrEmpty(videoPlayer.url));
        Show(previewImage, true);
        Show(videoCanvas, false);
        // Stopping also ends a preparation, so nothing is loading any more (after an error too).
        Show(loading, false);
    }

    IEnumerator DownloadPreview(string pAddress)
    {
        var download = Tools.DownloadTextureAsync(pAddress);
        yield return download;
        previewDownload = null;
        if (download.IsCompletedSuccessfully && previewImage != null) previewImage.texture = download.Result;
    }

    void OnPrepared(VideoPlayer pSource)
    {
        canvasTexture?.Release();
        canvasTexture = new RenderTexture(CanvasSize, CanvasSize, 0);
        videoPlayer.targetTexture = canvasTexture;
        if (videoCanvas != null) videoCanvas.texture = canvasTexture;

        Show(videoCanvas, false);
        Show(previewImage, true);
        Show(playButton, true);
        Show(loading, false);
        if (autoPlay) Play();
        onVideoLoaded?.Invoke(this);
    }

    void OnEndReached(VideoPlayer pSource)
    {
        if (!loop) Stop();
        onVideoEnd?.Invoke(this);
    }

    void OnError(VideoPlayer pSource, string pMessage)
    {
        Stop();
        onVideoError?.Invoke(this, pMessage);
        Log.Error(pMessage);
    }

    static void Show(GameObject? pObject, bool pVisible) => pObject?.SetActive(pVisible);

    static void Show(Component? pComponent, bool pVisible) => pComponent?.gameObject.SetActive(pVisible);
}
