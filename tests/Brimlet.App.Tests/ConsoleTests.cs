/*
 * Starts real headless games and checks how much they print: at most two lines by default, and the
 * "app token" message once verbose logging is on.
 */
namespace Tavrel.Brimlet.App.Tests;

public sealed class ConsoleTests : IDisposable
{
    private readonly string data = GameProcess.TempFolder("console");

    public void Dispose() { try { Directory.Delete(data, true); } catch (IOException) { } }

    [Fact]
    public void APlainHeadlessRunIsQuiet_VerboseBringsTheChatterBack()
    {
        var plain = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--data-dir", data });
        Assert.True(plain.Code == 0, plain.ToString());
        Assert.True(plain.Lines.Length <= 2, plain.ToString());

        // The flag and the environment variable must each work alone, so neither case sets both.
        // The runs follow one another on the same data folder.
        foreach (var (args, env) in new[]
        {
            (new[] { "--headless", "--seconds", "1", "--data-dir", data, "--verbose" }, null),
            (new[] { "--headless", "--seconds", "1", "--data-dir", data }, new Dictionary<string, string> { ["BRIMLET_LOG"] = "debug" }),
        })
        {
            var loud = GameProcess.Run(args, env);
            Assert.True(loud.Code == 0, loud.ToString());
            Assert.Contains(loud.Out, l => l.Contains("app token"));
        }
    }
}
