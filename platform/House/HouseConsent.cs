using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.House;

/// <summary>
/// The desktop's consent form. The game is offline and collects nothing, so there is nothing to
/// consent to beyond reading a short notice: a modal dialog says so and has one button to go on.
/// It is required only until it has been answered once; the answer is kept as the preference
/// "consentAnswered" = 1. Answers arrive on the main thread through <see cref="World.Post"/>.
/// </summary>
public sealed class HouseConsent : IConsentService
{
    public const string AnsweredKey = "consentAnswered";

    static readonly string[] Notice =
    [
        "Nova Patrol plays offline.",
        "It shows only its own house ads,",
        "fetches nothing from the network",
        "and collects no personal data.",
    ];

    readonly World world;
    readonly IPreferences prefs;
    HouseAdsModal? dialog;
    Action<string?>? onDismissed;

    public HouseConsent(World world, IPreferences prefs)
    {
        this.world = world;
        this.prefs = prefs;
    }

    public bool IsShowing => dialog is { IsOpen: true };
    public bool Required => prefs.GetInt(AnsweredKey, 0) != 1;

    public void Update(ConsentRequestParameters parameters, Action<string?> onUpdated) => world.Post(() => onUpdated(null));

    public void LoadAndShowFormIfRequired(Action<string?> onDismissed)
    {
        if (!Required || IsShowing)
        {
            world.Post(() => onDismissed(null));
            return;
        }
        this.onDismissed = onDismissed;
        dialog = Build();
        dialog.Open();
    }

    /// <summary>The player pressed the dialog's button (or a menu's accept or back key: Enter, Space, Escape, the gamepad's A or B).</summary>
    public void Answer()
    {
        if (!IsShowing) return;
        prefs.SetInt(AnsweredKey, 1);
        dialog!.Close();
        var done = onDismissed;
        onDismissed = null;
        if (done != null) world.Post(() => done(null));
    }

    HouseAdsModal Build()
    {
        var m = new HouseAdsModal(world, "consentDialog", new Rgba(0f, 0f, 0.02f, 0.75f), clickCloses: false, onClick: null);
        m.Add("consentBox", new UiPanel
        {
            Color = new Rgba(0.06f, 0.09f, 0.2f, 0.96f),
            AnchorMin = new Vector2(0.08f, 0.3f),
            AnchorMax = new Vector2(0.92f, 0.7f),
        });
        m.Add("consentTitle", new UiText
        {
            Text = "Your privacy",
            FontSize = 30,
            Color = new Rgba(1f, 0.85f, 0.35f, 1f),
            AnchorMin = new Vector2(0.1f, 0.62f),
            AnchorMax = new Vector2(0.9f, 0.68f),
        });
        for (int i = 0; i < Notice.Length; i++)
        {
            float top = 0.585f - i * 0.045f;
            m.Add("consentLine" + i, new UiText
            {
                Text = Notice[i],
                FontSize = 19,
                AnchorMin = new Vector2(0.1f, top - 0.04f),
                AnchorMax = new Vector2(0.9f, top),
            });
        }
        m.Add("consentContinue", new UiText
        {
            Text = "Continue",
            FontSize = 24,
            Style = "button",
            AnchorMin = new Vector2(0.3f, 0.33f),
            AnchorMax = new Vector2(0.7f, 0.4f),
        }, Answer);
        m.KeysPressed = keys =>
        {
            // The menus' accept and back keys (Enter, Space, A; Escape, B) all answer the one button.
            var bindings = world.Input.Bindings;
            if ((keys & (bindings.Mask(InputAction.MenuAccept) | bindings.Mask(InputAction.MenuBack))) != 0) Answer();
        };
        return m;
    }
}
