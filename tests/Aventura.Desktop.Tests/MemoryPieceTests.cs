/*
 * Checks the parts that watch and limit memory use: recognising a software renderer by its name,
 * deciding when to wait for it while meshes are handed over, and sorting a process's mapped memory
 * by purpose. The inputs are plain strings, counts and a written smaps file, so no window or
 * graphics driver is needed.
 */
using Aventura.Desktop.Drawing;
using Aventura.Desktop.Platform;

namespace Aventura.Desktop.Tests;

public class MemoryPieceTests
{
    /// <summary>
    /// The word LLVM alone proves nothing, since the AMD card's name has it too. An unknown
    /// renderer, null, counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("AMD Radeon(TM) Vega 8 Graphics (raven, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GT 710/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Only_a_renderer_that_draws_on_the_processor_counts_as_software(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsInfo.IsSoftware(renderer));

    /// <summary>
    /// The count starts again after each wait, and reaching the limit exactly is enough: in the
    /// third row 49,999 does not wait but one more triangle makes 50,000 and does. In the first,
    /// three meshes make 60,000, so the wait comes after index 2. A limit of 0 turns waiting off.
    /// </summary>
    [Theory]
    // Triangles of the meshes drawn in one frame, and after which of them the renderer is waited for.
    [InlineData(new[] { 20_000, 20_000, 20_000, 20_000 }, new[] { 2 })]
    [InlineData(new[] { 103_632, 22_812, 768, 12 }, new[] { 0 })]
    [InlineData(new[] { 50_000, 50_000, 49_999, 1 }, new[] { 0, 1, 3 })]
    [InlineData(new[] { 500, 768, 12 }, new int[0])]
    [InlineData(new[] { 103_632, 22_812, 768, 12 }, new int[0], 0)]
    [InlineData(new[] { 500, 768, 700 }, new[] { 1, 2 }, 700)]
    public void A_software_renderer_is_waited_for_once_a_part_of_the_world_is_handed_over(int[] meshes, int[] waitsAfter, int trianglesPerPart = WorldParts.DefaultTrianglesPerPart)
    {
        var waits = new List<int>();
        // The callback captures this variable, which is also the loop's counter, so each wait
        // records the index of the mesh just handed over.
        var current = -1;
        var parts = new WorldParts(() => waits.Add(current), trianglesPerPart);
        // The second frame shows that StartFrame clears the count: in the first row 20,000
        // triangles are left over, and carrying them on would move the wait to index 1.
        for (var frame = 0; frame < 2; frame++)
        {
            waits.Clear();
            parts.StartFrame();
            for (current = 0; current < meshes.Length; current++)
                parts.Handed(meshes[current]);
            // Each frame starts a part of its own: what the last frame left over is drawn with it.
            Assert.Equal(waitsAfter, waits);
        }
    }

    [Fact]
    public void The_code_the_runtime_compiled_is_counted_apart_from_the_windows_buffers()
    {
        var folder = Directory.CreateTempSubdirectory("aventura-smaps-").FullName;
        var smaps = Path.Combine(folder, "smaps");
        // Rss is what counts, not Size: the two doublemapper mappings give 12 + 8 = 20 kB, where
        // their sizes would give 24.
        File.WriteAllText(
            smaps,
            """
            7f4ac2ab9000-7f4ac2abd000 rw-s 00000000 00:01 2048                       /memfd:doublemapper (deleted)
            Size:                 16 kB
            Rss:                  12 kB
            7f4ac2abd000-7f4ac2abf000 r-xs 00004000 00:01 2048                       /memfd:doublemapper (deleted)
            Size:                  8 kB
            Rss:                   8 kB
            7f4ac94bb000-7f4ac9840000 rw-s 00000000 00:01 6                          /SYSV00000000 (deleted)
            Size:               3604 kB
            Rss:                3600 kB
            7f4aea65e000-7f4aea6bf000 r-xp 00000000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
            Size:                388 kB
            Rss:                 300 kB
            """
        );
        // ToDictionary reads everything at once, so the folder can be deleted before the checks;
        // it would throw if a part were listed twice.
        var parts = MemoryParts.Read(smaps).ToDictionary(p => p.Part, p => p.Kilobytes);
        Directory.Delete(folder, recursive: true);
        Assert.Equal(20, parts[".NET compiled code"]);
        Assert.Equal(3600, parts["shared memory (window buffers)"]);
        Assert.Equal(300, parts["graphics driver (files)"]);
    }
}
