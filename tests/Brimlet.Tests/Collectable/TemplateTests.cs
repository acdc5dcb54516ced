/*
 * Checks the templates that drinks and crates are cloned from, and the tuning values behind them.
 * The template tests load the repository's tuning file, build a template through
 * CollectableTemplates, clone it with EngineObject.Instantiate and activate the clone, because a
 * template itself stays inactive. The jump test then drives Scene.Step by hand, which moves both
 * the jump and the material values it reads. The tuning test loads nothing: it spoils one field in
 * memory and reads the error text.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

public sealed class TemplateTests : CollectionTestBase
{
    // Found from this source file, so the build output may live anywhere.
    private static string ContentDir([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The three ".." climb from Collectable through Brimlet.Tests and tests to the repository
        // root, so moving this source file to another depth breaks the path. The assert below then
        // fails and prints the folder that was tried.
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
        // The cap check alone would also pass if both fields still pointed into the template. The
        // next check ties the visual to this copy, and so the cap with it.
        Assert.Same(copy.VisualObject.transform, copy.bottleCap.transform.parent);
        Assert.Same(copy.transform, copy.VisualObject.transform.parent);
        Assert.Same(copy.transform, copy.enclosingBox.transform.parent);
        Assert.Equal(tuning.drink.tweenJumpHeight, copy.tweenJumpHeight);
        Assert.False(template.gameObject.activeSelf, "templates stay asleep");
    }

    [Fact]
    public void A_jumping_drink_sloshes_on_its_own_and_settles_after_it_lands()
    {
        var templates = new CollectableTemplates(TemplateTuning.Load(ContentDir()));
        var template = templates.BuildDrink(CollectableType.PINK);
        Item Copy(Vector3 at)
        {
            var item = EngineObject.Instantiate(template.gameObject).GetComponent<Item>();
            item.transform.position = at;
            item.gameObject.SetActive(true);
            return item;
        }
        static Material Drawn(Item item) => item.VisualObject.GetComponent<MeshRenderer>().GetMaterialForDrawing(0);
        var jumper = Copy(Vector3.Zero);
        var standing = Copy(new Vector3(2, 0, 0));
        Scene.Step(1f / 60f);

        bool landed = false;
        jumper.JumpTweenToPosition(new Vector3(0, 0, 6), Quaternion.Identity, () => landed = true, false);
        // 18 steps of 1/60 s are 0.3 s, which must fall inside the jump for the mid-air checks to
        // mean anything.
        for (int i = 0; i < 18; i++) Scene.Step(1f / 60f);
        Assert.False(landed, "still in the air");
        Assert.Equal(ShaderKind.Liquid, Drawn(jumper).shader);
        Assert.True(Drawn(jumper).GetFloat(MotionDetect.AMP_PROPERTY) > 2f, "sloshes mid-jump: " + Drawn(jumper).GetFloat(MotionDetect.AMP_PROPERTY));
        // Both drinks come from one template, so a material shared between them would make the
        // standing one slosh too.
        Assert.NotSame(Drawn(jumper), Drawn(standing));
        Assert.Equal(0f, Drawn(standing).GetFloat(MotionDetect.AMP_PROPERTY)); // a drink of the same colour stays still

        // 180 steps, or 3 s, leave time for the landing and for the amplitude to run down to
        // exactly zero.
        for (int i = 0; i < 60 * 3; i++) Scene.Step(1f / 60f);
        Assert.True(landed);
        Assert.Equal(0f, Drawn(jumper).GetFloat(MotionDetect.AMP_PROPERTY));
    }

    [Fact]
    public void A_crate_held_back_by_ice_alone_wears_an_ice_lid_and_a_blocked_one_a_wooden_lid()
    {
        var templates = new CollectableTemplates(TemplateTuning.Load(ContentDir()));
        var template = templates.BuildContainer(3f, 2f);
        var crate = EngineObject.Instantiate(template.gameObject).GetComponent<ItemContainer>();
        crate.gameObject.SetActive(true);
        var lid = crate.BlockerLid.GetComponent<MeshRenderer>();
        Assert.True(lid.transform.IsChildOf(crate.transform), "the copy's lid is its own");

        crate.IsFrozen = true;
        crate.ToggleBlockerLid(true);
        Assert.Same(Tavrel.Brimlet.Assets.AssetKit.Board.FrostMaterial, lid.sharedMaterial);
        // A lock is a lock, frozen or not.
        crate.IsBlockedFromTop = true;
        // IsFrozen is still true here, so both reasons hold at once and wood has to win over
        // frost. The lid is toggled again so that the material is chosen with the new flag set.
        crate.ToggleBlockerLid(true);
        Assert.Same(Tavrel.Brimlet.Assets.AssetKit.Board.WoodMaterial, lid.sharedMaterial);
    }

    [Fact]
    public void A_bad_tuning_value_names_the_entry_and_field()
    {
        var tuning = new TemplateTuning();
        // Only this field departs from the defaults, so the message has to name it.
        tuning.drink.tweenCompressFactor = 2f;
        var e = Assert.Throws<InvalidDataException>(() => tuning.Validate("templates.json"));
        Assert.Contains("templates.json", e.Message);
        Assert.Contains("drink.tweenCompressFactor", e.Message);
    }
}
