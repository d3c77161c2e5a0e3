/*
 * Checks how graphics quality is chosen from the renderer's name and how that choice is kept on
 * disk. The file tests each work in a fresh temporary folder and pass the renderer as a callback,
 * so no GPU is needed and a test can tell whether it was asked for.
 */
namespace Fusemaze.Desktop.Tests;

public class GraphicsSettingsTests
{
    /// <summary>
    /// The AMD row also contains "LLVM", so that word alone must not mark a renderer as software.
    /// An unknown renderer (null) gets the light setting.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData(null, true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    public void A_software_rasteriser_gets_the_light_setting(string? renderer, bool light)
    {
        var chosen = GraphicsSettings.DefaultFor(renderer);
        Assert.Equal(light ? Antialiasing.Off : Antialiasing.X4, chosen.Antialiasing);
        Assert.Equal(light ? OutlineDetail.CharactersOnly : OutlineDetail.Full, chosen.Outlines);
    }

    /// <summary>The first start writes the GPU's default; later starts keep what is stored, even on another GPU.</summary>
    [Fact]
    public void The_first_start_writes_the_default_and_later_starts_keep_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("fusemaze-graphics-").FullName;
        try
        {
            var first = GraphicsSettings.LoadOrChoose(dir, () => "llvmpipe");
            Assert.Equal(OutlineDetail.CharactersOnly, first.Outlines);
            Assert.True(File.Exists(Path.Combine(dir, GraphicsSettings.FileName)));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, GraphicsSettings.FileName)));

            // X2 with outlines off matches neither default, so getting the pair back proves that
            // it came from the file.
            new GraphicsSettings { Antialiasing = Antialiasing.X2, Outlines = OutlineDetail.Off }.Save(dir);
            // The callback throws, so the test fails if the renderer is queried while a stored
            // file exists.
            var later = GraphicsSettings.LoadOrChoose(dir, () => throw new InvalidOperationException("the GPU is asked only at the first start"));
            Assert.Equal((Antialiasing.X2, OutlineDetail.Off), (later.Antialiasing, later.Outlines));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The cases are an empty file, an unknown value, a missing antialiasing entry, and valid JSON
    /// that is not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"antialiasing\": \"8x\", \"outlines\": \"full\"}")]
    [InlineData("{\"outlines\": \"full\"}")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_kept_aside_and_the_default_used(string text)
    {
        var dir = Directory.CreateTempSubdirectory("fusemaze-graphics-").FullName;
        try
        {
            string path = Path.Combine(dir, GraphicsSettings.FileName);
            File.WriteAllText(path, text);
            var chosen = GraphicsSettings.LoadOrChoose(dir, () => "NVIDIA GeForce GTX 1060/PCIe/SSE2");
            Assert.Equal(Antialiasing.X4, chosen.Antialiasing);
            Assert.Equal(text, File.ReadAllText(path + ".damaged"));
            // Loading again without a renderer shows that a usable file now stands where the
            // damaged one was.
            Assert.Equal(Antialiasing.X4, GraphicsSettings.Load(dir)!.Antialiasing);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
