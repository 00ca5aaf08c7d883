/*
 * Checks how ResolveDataDir places the data folder: a relative path goes under the program's
 * directory, an absolute one is kept, and an unset one ends in aventura-server.
 */
namespace Aventura.Server.Tests;

public class ServerOptionsTests
{
    [Fact]
    public void A_relative_data_folder_lies_beside_the_program_and_an_absolute_one_stays()
    {
        var absolute = Path.Combine(Path.GetTempPath(), "aventura-datos");
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "datos"), new ServerOptions { DataDir = "datos" }.ResolveDataDir());
        Assert.Equal(absolute, new ServerOptions { DataDir = absolute }.ResolveDataDir());
        Assert.EndsWith("aventura-server", new ServerOptions().ResolveDataDir());
    }
}
