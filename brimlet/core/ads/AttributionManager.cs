using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Core;

/// <summary>
/// Configures and starts the attribution SDK. The ad manager calls <see cref="InitSDK"/> once the ad SDK
/// is ready, so attribution always starts second; reports to it go through the analytics facade.
/// </summary>
public class AttributionManager : Script
{
    // Only InitSDK sets it: a scene that preset it would report attribution running before the SDK starts.
    private bool isEnabled;
    [SerializeField] internal AttributionEnvironment buildEnvironment = AttributionEnvironment.Sandbox;
    // Info keeps the SDK's own log readable; a debug build switches to Debug through SetEnvironment.
    [SerializeField] internal AttributionLogLevel buildLogLevel = AttributionLogLevel.Info;

    /// <summary>The attribution SDK has been started.</summary>
    public bool IsEnabled => isEnabled;
    public AttributionEnvironment BuildEnvironment => buildEnvironment;
    public AttributionLogLevel BuildLogLevel => buildLogLevel;

    public void InitSDK()
    {
        var config = new AttributionConfig(GameConstants.AttributionAppToken, buildEnvironment);
        config.LogLevel = buildLogLevel;
        config.SocialAppId = GameConstants.SocialAppId;
        Sdks.Attribution.Start(config);
        isEnabled = true;
        Log.Info("AttributionManager: SDK start called (" + buildEnvironment + ", log level " + buildLogLevel + ")");
    }

    /// <summary>Debug builds report to the sandbox with debug logging; release builds to production.</summary>
    public void SetEnvironment(bool isDebug)
    {
        buildEnvironment = isDebug ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production;
        buildLogLevel = isDebug ? AttributionLogLevel.Debug : AttributionLogLevel.Info;
        Log.Info("AttributionManager: environment " + buildEnvironment + ", log level " + buildLogLevel);
    }

    // iOS conversion-value updates; the configuration does not register it on this platform.
    private void SkanUpdatedDelegate(Dictionary<string, string> response)
    {
        Log.Info("Conversion value updated. Callback received");
        Log.Info("Conversion value: " + Value(response, "fine_value"));
        Log.Info("Coarse conversion value: " + Value(response, "coarse_value"));
        Log.Info("Will send before conversion value window ends: " + Value(response, "lock_window"));
        Log.Info("Error message: " + Value(response, "error"));
    }

    // A key the SDK left out is logged as such rather than as an empty value, which it could also send.
    private static string Value(Dictionary<string, string> response, string key) =>
        response != null && response.TryGetValue(key, out var value) ? value : "(not sent)";
}
