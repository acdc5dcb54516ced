using Tavrel.Engine;

/// <summary>Constants shared across the game: save location and keys, slots, and (appended) event,
/// material and ad names.</summary>
public static class GameConstants
{
    public const string SAVE_FILE_NAME = "saveData.json";

    /// <summary>The save file. Read each time so a data folder chosen at start-up (or by a test) is honoured.</summary>
    public static string SavePath
    {
        get
        {
            // Asked on every save (twice a frame while the quest button is held): made again only when the folder changes.
            var dir = Application.persistentDataPath;
            var cached = savePath;
            if (cached == null || !ReferenceEquals(cached.Item1, dir)) savePath = cached = Tuple.Create(dir, Path.Combine(dir, SAVE_FILE_NAME));
            return cached.Item2;
        }
    }

    private static Tuple<string, string> savePath;

    public const string ECONOMY_SAVE_DATA_KEY = "EconomyData";
    public const string GAME_LEVEL_SAVE_DATA = "GameLevelSaveData";
    public const string TUTORIAL_SAVE_DATA_KEY = "TutorialSaveData";
    public const string QUEST_SAVE_DATA_KEY = "QuestSaveData";

    /// <summary>Default number of holding slots.</summary>
    public const int MAX_SLOT_SIZE = 5;

    /// <summary>Kept for content compatibility; nothing reads it.</summary>
    public const int LOCKED_SLOTS_COUNT = 0;

    // ---- analytics design events ----------------------------------------------------------------

    public const string GAME_START = "start_game";
    public const string GAME_RESTART = "restart_game";
    public const string PRE_GAME_OVER = "pre_game_over";
    public const string REVIVE_GAME = "revive_game";
    public const string GAME_OVER = "game_over";
    public const string APPLICATION_QUIT = "application_quit";
    public const string APPLICATION_CHANGED_FOCUS = "application_focus_change";
    public const string GAME_LEVEL_UP = "level_up";
    public const string PROGRESSION_STATE_TUTORIAL_START = "tutorial_start";
    public const string TUTORIAL_STATE_CHANGED = "tutorial_stage_change";
    public const string PROGRESSION_STATE_TUTORIAL_END = "tutorial_complete";
    public const string COINS_REWARDED_STRING = "player_gain_coins";
    public const string COINS_CONSUMED_STRING = "player_consume_coins";
    public const string CAPS_REWARDED_STRING = "player_gain_caps";
    public const string CAPS_CONSUMED_STRING = "player_consume_caps";
    public const string LIFE_REWARDED_STRING = "player_gain_life";
    public const string LIFE_CONSUMED_STRING = "player_consume_life";
    public const string HINT_USED = "hint_used";

    /// <summary>Prefix of progression names: "level_" + level number + "." + sub-level index.</summary>
    public const string GAME_LEVEL_ID = "level_";

    // ---- material properties of the quest parts and the motion effect ---------------------------

    public const string MATERIAL_PROGRESS = "_Progress";
    public const string MATERIAL_MESH_BOTTOM = "_MeshBottom";
    public const string MATERIAL_MESH_TOP = "_MeshTop";
    public const string MATERIAL_RGB_MULT_FOR_GRAY_SCALE = "_RGBMultForGrayScale";
    public const string MATERIAL_AMP = "_Amp";

    // ---- ads ------------------------------------------------------------------------------------

    public const string AdTypeInterstitialPlacement = "ad_interstitial";
    public const string AdTypeRewardedPlacement = "ad_rewarded";
    public const string AdTypeBannerPlacement = "ad_banner";

    // Identifiers issued by the ad, attribution and social services differ per build, so they live in
    // content/settings.json rather than in code.
    public static string InterstitialAdUnitId => BuildSettings.Current.InterstitialAdUnitId;
    public static string RewardedAdUnitId => BuildSettings.Current.RewardedAdUnitId;
    public static string BannerAdUnitId => BuildSettings.Current.BannerAdUnitId;
    /// <summary>Vendor name reported as the ad SDK of a banner failure.</summary>
    public static string AdMediationVendorName => BuildSettings.Current.AdMediationVendorName;

    // ---- attribution ----------------------------------------------------------------------------

    public static string AttributionAppToken => BuildSettings.Current.AttributionAppToken;
    public static string Attribution_IAP_Token => BuildSettings.Current.AttributionIapToken;
    public static string Attribution_Login_Token => BuildSettings.Current.AttributionLoginToken;
    public static string SocialAppId => BuildSettings.Current.SocialAppId;
}
