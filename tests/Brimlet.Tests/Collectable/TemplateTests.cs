using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class TemplateTests : CollectionTestBase
{
    // Found from this source file, so the build output may live anywhere.
    private static string ContentDir([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var dir = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));
        Assert.True(File.Exists(Path.Combine(dir, TemplateTuning.FILE_NAME)), dir);
        return dir;
    }

    [Fact]
    public void A_copied_drink_template_points_at_its_own_parts_and_carries_the_authored_tuning()
    {
        var tuning = TemplateTuning.Load(ContentDir());
        var templates = new CollectableTemplates(tuning);
        var template = templates.BuildDrink(CollectableType.PINK);

        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<Item>();
        copy.gameObject.SetActive(true);
        Assert.Equal(CollectableType.PINK, copy.ID);
        Assert.Same(copy.transform, copy.bottleCap.transform.parent);
        Assert.Same(copy.transform, copy.VisualObject.transform.parent);
        Assert.Same(copy.transform, copy.enclosingBox.transform.parent);
        Assert.Equal(tuning.drink.tweenJumpHeight, copy.tweenJumpHeight);
        Assert.False(template.gameObject.activeSelf, "templates stay asleep");
    }

    [Fact]
    public void A_bad_tuning_value_names_the_entry_and_field()
    {
        var tuning = new TemplateTuning();
        tuning.drink.tweenCompressFactor = 2f;
        var e = Assert.Throws<InvalidDataException>(() => tuning.Validate("templates.json"));
        Assert.Contains("templates.json", e.Message);
        Assert.Contains("drink.tweenCompressFactor", e.Message);
    }
}
