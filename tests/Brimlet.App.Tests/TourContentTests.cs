/*
 * Writes the tour's content into a temp folder from the game's own content, then runs the game's
 * content check on it, so that a broken tour stage fails here.
 */
namespace Tavrel.Brimlet.App.Tests;

public class TourContentTests
{
    [Fact]
    public void The_tours_own_stages_pass_the_content_checks_the_game_starts_with()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimlet-tour-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            TourContent.Write(Boot.FindContentDir(), dir);
            var output = new StringWriter();
            var errors = new StringWriter();
            // Zero means the check passed; otherwise the collected error text becomes the failure
            // message.
            Assert.True(Boot.VerifyContent(dir, output, errors) == 0, errors.ToString());
            var catalogue = File.ReadAllText(Path.Combine(dir, "levels", "catalogue.json"));
            // Looks for each level's text anywhere in the catalogue.
            foreach (var level in TourContent.Levels) Assert.Contains(level, catalogue);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
