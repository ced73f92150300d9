using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.House;

/// <summary>
/// The house interstitial: a full-window poster of the game itself, with a visible close control,
/// closed by a click anywhere, any key, or after <see cref="ShowSeconds"/> of real time; a click on
/// the poster also opens what it advertises. It leaves
/// the game's clock alone: it comes after a game over, when nothing is at stake, and the title
/// screen's demonstration may play on behind it.
/// </summary>
public sealed class HouseAdsInterstitial : IInterstitialAd
{
    public const float ShowSeconds = 5f;
    /// <summary>The poster's width over its height.</summary>
    const float PosterAspect = 720f / 1280f;
    static readonly string[] Countdown = ["", "closes in 1", "closes in 2", "closes in 3", "closes in 4", "closes in 5"];

    readonly World world;
    readonly Action? openAdvertised;
    HouseAdsModal? modal;
    UiText? countdown;
    double shownAt;
    bool shown, destroyed;

    /// <param name="openAdvertised">Opens what the poster advertises; a click on the poster calls it and closes the ad.</param>
    public HouseAdsInterstitial(World world, Action? openAdvertised = null)
    {
        this.world = world;
        this.openAdvertised = openAdvertised;
    }

    public bool IsShowing => modal is { IsOpen: true };
    public bool CanShowAd() => !shown && !destroyed;

    public void Show()
    {
        if (!CanShowAd()) return;
        shown = true;
        shownAt = world.Time.UnscaledTime;
        modal = Build();
        modal.Open();
    }

    public void Destroy()
    {
        destroyed = true;
        Close();
    }

    void Close() => modal?.Close();

    void PosterClicked()
    {
        openAdvertised?.Invoke();
        Close();
    }

    HouseAdsModal Build()
    {
        var m = new HouseAdsModal(world, "houseAd", new Rgba(0.01f, 0.01f, 0.04f, 0.94f), clickCloses: true, onClick: Close);
        // The poster fills the height and keeps its shape; the backdrop fills the sides.
        float halfWidth = world.Ui.ReferenceResolution.Y * PosterAspect * 0.5f;
        m.Add("houseAdPoster", new UiImage
        {
            Sprite = "houseAd",
            AnchorMin = new Vector2(0.5f, 0f),
            AnchorMax = new Vector2(0.5f, 1f),
            OffsetMin = new Vector2(-halfWidth, 0),
            OffsetMax = new Vector2(halfWidth, 0),
        }, PosterClicked, focusable: false);
        m.Add("houseAdLabel", new UiText
        {
            Text = "Ad",
            FontSize = 16,
            Align = TextAlign.Left,
            Color = new Rgba(1f, 0.85f, 0.3f, 1f),
            AnchorMin = new Vector2(0f, 1f),
            AnchorMax = new Vector2(0f, 1f),
            OffsetMin = new Vector2(12, -36),
            OffsetMax = new Vector2(80, -8),
        });
        m.Add("houseAdClose", new UiText
        {
            Text = "X  Close",
            FontSize = 20,
            Style = "button",
            AnchorMin = new Vector2(1f, 1f),
            AnchorMax = new Vector2(1f, 1f),
            OffsetMin = new Vector2(-132, -48),
            OffsetMax = new Vector2(-10, -10),
        }, Close);
        countdown = new UiText
        {
            Text = Countdown[5],
            FontSize = 14,
            Align = TextAlign.Right,
            Color = new Rgba(0.8f, 0.85f, 1f, 0.8f),
            AnchorMin = new Vector2(1f, 1f),
            AnchorMax = new Vector2(1f, 1f),
            OffsetMin = new Vector2(-132, -72),
            OffsetMax = new Vector2(-12, -50),
        };
        m.Add("houseAdCountdown", countdown);
        m.KeysPressed = _ => Close();
        m.EachFrame = Tick;
        return m;
    }

    void Tick()
    {
        double left = ShowSeconds - (world.Time.UnscaledTime - shownAt);
        if (left <= 0) { Close(); return; }
        countdown!.Text = Countdown[Math.Clamp((int)Math.Ceiling(left), 0, Countdown.Length - 1)];
    }
}
