namespace Tavrel.Engine.Sdk;

public enum AdOverlayKind { None, Interstitial, Rewarded }

/// <summary>
/// What the desktop backend draws over the whole window while the local ad stand-in shows a full-screen ad:
/// a countdown and a close button. The backend (or a test) presses close through <see cref="PressClose"/>.
/// </summary>
public sealed class AdOverlay
{
    private readonly LocalAdMediation owner;

    internal AdOverlay(LocalAdMediation owner) => this.owner = owner;

    public bool Visible => Kind != AdOverlayKind.None;
    public AdOverlayKind Kind { get; internal set; }
    public string AdUnitId { get; internal set; }
    /// <summary>Seconds left before the ad is watched (and, for a rewarded video, the reward is earned).</summary>
    public float SecondsRemaining { get; internal set; }
    public bool Finished => Visible && SecondsRemaining <= 0f;
    /// <summary>A rewarded video may be closed early (forfeiting the reward); an interstitial once it finished.</summary>
    public bool CloseEnabled => Kind == AdOverlayKind.Rewarded || (Kind == AdOverlayKind.Interstitial && Finished);
    public string NetworkName { get; internal set; }

    /// <summary>Closes the ad if the close button is enabled; true when it closed.</summary>
    public bool PressClose() => owner.CloseOverlay();
}

/// <summary>The banner strip the desktop backend draws.</summary>
public sealed class BannerState
{
    public string AdUnitId { get; internal set; }
    public BannerPosition Position { get; internal set; }
    public Color BackgroundColor { get; internal set; } = Color.black;
    public bool Created { get; internal set; }
    public bool Loaded { get; internal set; }
    /// <summary>Shown by the game (drawn once loaded).</summary>
    public bool Shown { get; internal set; }
    public bool Visible => Created && Loaded && Shown;
}
