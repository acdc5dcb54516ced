/*
 * Checks how an AttributionManager turns its build settings into the configuration the attribution
 * SDK is started with. Both tests add the component to a new GameObject, call InitSDK and read the
 * outcome through LocalAttribution. One goes through SetEnvironment first; the other relies on the
 * component's fields, as they stand or written directly.
 */
using Tavrel.Core;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Ads;

public class AttributionManagerTests : AdsTestBase
{
    [Theory]
    // isDebug, environment, log level
    [InlineData(true, AttributionEnvironment.Sandbox, AttributionLogLevel.Debug)]
    [InlineData(false, AttributionEnvironment.Production, AttributionLogLevel.Info)]
    public void Set_environment_then_init_starts_the_sdk_with_the_build_settings(bool isDebug, AttributionEnvironment env, AttributionLogLevel level)
    {
        var attribution = new GameObject("Attribution").AddComponent<AttributionManager>();
        attribution.SetEnvironment(isDebug);
        // Choosing the environment must not start anything: both flags stay false until InitSDK.
        Assert.False(attribution.IsEnabled);
        Assert.False(LocalAttribution.IsStarted);

        attribution.InitSDK();

        Assert.True(attribution.IsEnabled);
        var config = LocalAttribution.Config;
        Assert.Equal(env, config.Environment);
        Assert.Equal(level, config.LogLevel);
        Assert.Equal(GameConstants.AttributionAppToken, config.AppToken);
        Assert.Equal(GameConstants.SocialAppId, config.SocialAppId);
    }

    [Fact]
    public void Without_set_environment_the_editor_values_are_used()
    {
        var go = new GameObject("Attribution");
        var attribution = go.AddComponent<AttributionManager>();
        attribution.InitSDK();
        Assert.Equal(AttributionEnvironment.Sandbox, LocalAttribution.Config.Environment);

        // Installed before the second manager starts, so that the checks below concern release and
        // not the sandbox start above.
        Sdks.UseLocalStandIns();
        var release = new GameObject("Release").AddComponent<AttributionManager>();
        release.buildEnvironment = AttributionEnvironment.Production;
        // Neither SetEnvironment case yields Suppress, so finding it in the config shows that the
        // field itself was passed on.
        release.buildLogLevel = AttributionLogLevel.Suppress;
        release.InitSDK();
        Assert.Equal(AttributionEnvironment.Production, LocalAttribution.Config.Environment);
        Assert.Equal(AttributionLogLevel.Suppress, LocalAttribution.Config.LogLevel);
    }
}
