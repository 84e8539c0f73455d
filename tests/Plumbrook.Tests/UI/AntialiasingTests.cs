/*
 * Checks when the app multisamples. The theory calls the decision function directly with a setting
 * and a renderer name; the window test starts the app twice on the test display and reads the
 * decision from its printed output. The two runs differ in nothing but the msaa argument, so a
 * different answer comes from the setting.
 */
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.UI;

public class AntialiasingTests
{
    /// <summary>
    /// The renderer's name decides under Auto alone: the software renderers and an empty name give
    /// false, the Intel name gives true. On and Off override it, so llvmpipe with On is still true.
    /// </summary>
    [Theory]
    [InlineData(AntialiasingMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(AntialiasingMode.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(AntialiasingMode.Auto, "Software Rasterizer", false)]
    [InlineData(AntialiasingMode.Auto, "", false)]
    [InlineData(AntialiasingMode.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(AntialiasingMode.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_is_on_by_default_only_on_a_hardware_renderer(AntialiasingMode mode, string renderer, bool wanted)
    {
        Assert.Equal(wanted, Antialiasing.Wanted(mode, renderer));
    }

    [WindowFact]
    public void The_window_reads_its_renderer_and_leaves_multisampling_to_the_setting()
    {
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-msaa-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Xvfb renders in software.
            var automatic = AppProcess.Run(["--gallery", "--frames", "2", "--data-dir", dataDir], Display.Name);
            var forced = AppProcess.Run(["--gallery", "--frames", "2", "--msaa", "on", "--data-dir", dataDir], Display.Name);

            // Both error outputs form the failure message, so a crashed run explains itself before
            // the output checks fail.
            Assert.True(automatic.ExitCode == 0 && forced.ExitCode == 0, automatic.Errors + forced.Errors);
            Assert.Contains("window: GL renderer llvmpipe", automatic.Output);
            Assert.Contains("multisampling off", automatic.Output);
            Assert.Contains("multisampling on", forced.Output);
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}
