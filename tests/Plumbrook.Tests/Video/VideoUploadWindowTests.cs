using System.Runtime.InteropServices;
using Plumbrook.Tests.Support;
using Raylib_cs;

namespace Plumbrook.Tests.Video;

/// <summary>Frames uploaded into a GPU render target keep their rows the right way up.</summary>
public sealed class VideoUploadWindowTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [WindowFact]
    public void A_frame_uploaded_into_a_gpu_target_reads_back_top_row_first()
    {
        SetNativeEnvironment("DISPLAY", Display.Name!, 1); // GLFW reads the native environment
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(64, 64, "video upload");
        GraphicsDevice.ContextOpened();
        try
        {
            var target = new RenderTexture(4, 2);
            var frame = new byte[4 * 2 * 4];
            for (int i = 0; i < 16; i += 4) (frame[i], frame[i + 3]) = (255, 255);            // top row red
            for (int i = 16; i < 32; i += 4) (frame[i + 2], frame[i + 3]) = (255, 255);       // bottom row blue

            new VideoFrameUpload().Upload(target, frame);

            Assert.True(GraphicsDevice.hasContext);
            Assert.Equal(frame, target.ReadBack());
        }
        finally
        {
            GraphicsDevice.ContextClosing();
            Raylib.CloseWindow();
        }
    }
}
