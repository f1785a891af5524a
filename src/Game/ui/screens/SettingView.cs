using Kovalto;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The settings screen: music and effects switches, the language button, the version line and the
/// promotion button. The two switches double as a Morse key (music = dash "1", effects = dot "0"); typing the
/// configuration's debug code on it switches debug mode on.
/// </summary>
public class SettingView : UIView
{
    public const int ACTIVE = 0;
    public const int DEACTIVE = 1;
    public const float CHEAT_LETTER_TIME = 1.0f;
    public const float CHEAT_RESET_TIME = 5.0f;
    public const string DASH = "1";
    public const string DOT = "0";
    public const string CHEAT_ACTIVATED = "Cheat Activated";

    public Image? musicButton;
    public Image? sfxButton;
    /// <summary>Faces of the switches: [ACTIVE] on, [DEACTIVE] off.</summary>
    public Sprite?[] sprites = new Sprite?[2];
    /// <summary>Tints of the faces in the same order (white keeps the sprite's own colours).</summary>
    public Color[] tints = [Color.white, Color.white];
    /// <summary>Shown over a switch while it is off (the slash across the icon).</summary>
    public GameObject? musicOffMark;
    public GameObject? sfxOffMark;
    public CrossPromoButton? crossPromoButton;
    public Image? languageImage;
    /// <summary>The current language's own name, beside its picture.</summary>
    public Label? languageName;
    public GameInfo? gameInfo;
    public Label? debugInfo;
    /// <summary>Invitation link of the players' chat room (the build settings' <c>chatInviteLink</c> when set).</summary>
    public string chatLink = "";

    [NotCloned] private float cheatSignalTimer;
    [NotCloned] private float cheatIdleTimer;
    [NotCloned] private string currentCheatSignal = "";
    [NotCloned] private string currentCheatWord = "";
    [NotCloned] private bool isDirty;
    [NotCloned] private bool subscribed;

    public string CurrentCheatSignal => currentCheatSignal;
    public string CurrentCheatWord => currentCheatWord;
    public float CheatSignalTimer => cheatSignalTimer;

    public override void OnLoaded()
    {
        base.OnLoaded();
        isDirty = true;
        // The flag keeps a repeated OnLoaded from subscribing twice; without an EventListener it
        // stays false, so a later load can still subscribe.
        if (!subscribed && EventListener.Instance != null)
        {
            EventListener.Instance.AddLanguageChanged(MarkDirty);
            subscribed = true;
        }
        // Reading the lazy table builds it now instead of at the first decoded letter.
        _ = MorseCode.Map;
        currentCheatSignal = "";
        currentCheatWord = "";
        cheatSignalTimer = 0f;
        cheatIdleTimer = 0f;
        UpdateMusicButton();
        UpdateSFXButton();
        if (crossPromoButton != null) CrossPromo.Instance?.UpdateButton(crossPromoButton, false);
        // A GameInfo set on the view wins over the one held by Boot.
        var info = gameInfo ?? Boot.Instance?.gameInfo;
        if (debugInfo != null && info != null)
            debugInfo.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "v{0}({1})", info.buildVersion, info.buildNumber);
    }

    public override void OnClose()
    {
        base.OnClose();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        // Destruction may come without OnClose; after an OnClose the cleared flag makes this call
        // do nothing.
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        EventListener.Instance?.RemoveLanguageChanged(MarkDirty);
        subscribed = false;
    }

    private void MarkDirty() => isDirty = true;

    protected override void Update()
    {
        // Unscaled time keeps the keying clocks running even when the game's time scale is zero.
        float dt = Time.unscaledDeltaTime;
        if (currentCheatSignal.Length > 0)
        {
            cheatSignalTimer += dt;
            if (cheatSignalTimer >= CHEAT_LETTER_TIME)
            {
                cheatSignalTimer = 0f;
                DecodeSignal();
            }
        }
        else if (currentCheatWord.Length > 0)
        {
            // A half-typed word waits for its next letter; the count only restarts, the word stays.
            cheatIdleTimer += dt;
            if (cheatIdleTimer >= CHEAT_RESET_TIME) cheatIdleTimer = 0f;
        }
    }

    protected override void LateUpdate()
    {
        if (!isDirty) return;
        isDirty = false;
        var info = Localization.Instance?.CurrentLanguageInfo;
        if (languageImage != null)
        {
            // Languages without a picture show their name alone.
            languageImage.gameObject.SetActive(info?.languageSprite != null);
            if (info?.languageSprite != null)
            {
                languageImage.sprite = info.languageSprite;
                languageImage.SetNativeSize();
            }
        }
        if (languageName != null && info != null)
            LanguageButton.ShowName(languageName, info);
    }

    public void OnMusicButtonPressed()
    {
        // The symbol is recorded besides the normal toggle, so keying really switches the music:
        // two dashes ("11", the letter m) leave it as it was, one dash flips it.
        AddCheatSignal(DASH);
        var sound = SoundSystem.Instance;
        if (sound != null) sound.OnEnableMusic(!sound.IsMusicEnable);
        UpdateMusicButton();
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_ACCEPT);
    }

    public void OnSFXButtonPressed()
    {
        AddCheatSignal(DOT);
        var sound = SoundSystem.Instance;
        if (sound != null)
        {
            // The new value comes from the effects state alone and is applied to both, so ambience
            // follows effects even if the two differed before.
            bool on = !sound.IsSFXEnable;
            sound.OnEnableSFX(on);
            sound.OnEnableAmb(on);
        }
        UpdateSFXButton();
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_ACCEPT);
    }

    /// <summary>The link the chat button opens: the build setting, else this view's own; only web links.</summary>
    public string ChatLink
    {
        get
        {
            var info = gameInfo ?? Boot.Instance?.gameInfo;
            var link = !string.IsNullOrEmpty(info?.chatInviteLink) ? info!.chatInviteLink : chatLink;
            return Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
                ? uri.AbsoluteUri : "";
        }
    }

    public void OnChatWithUsPressed()
    {
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_ACCEPT);
        var link = ChatLink;
        if (link.Length > 0) Application.OpenURL(link);
    }

    public void OnLanguageButtonPressed()
    {
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_ACCEPT);
        UIManager.Instance?.PushView("UI/Views/LanguagesView", UILayer.FOREGROUND);
    }

    /// <summary>Adds a dot or a dash to the letter being keyed.</summary>
    public void AddCheatSignal(string symbol)
    {
        currentCheatSignal += symbol;
        cheatIdleTimer = 0f;
        // The clock starts at a letter's first symbol and later ones do not restart it, so all
        // symbols must fall within CHEAT_LETTER_TIME. With dots at 0.0 s and 0.9 s, the letter is
        // decoded at about 1.0 s, not 1.9 s.
        if (currentCheatSignal.Length == 1) cheatSignalTimer = 0f;
        // The longest table entries have five symbols, so a sixth can match nothing and discards
        // the letter together with the word typed so far.
        if (currentCheatSignal.Length >= MorseCode.MAX_SIGNAL)
        {
            currentCheatSignal = "";
            currentCheatWord = "";
            cheatSignalTimer = 0f;
        }
    }

    /// <summary>
    /// Runs when the letter time is over. An unknown signal clears the word, a known one extends it
    /// or clears it, and the signal is emptied in either case so that the next press starts a new
    /// letter.
    /// </summary>
    private void DecodeSignal()
    {
        string code = GameApplication.Instance.GetDebugCode();
        if (!MorseCode.TryDecode(currentCheatSignal, out char c))
        {
            currentCheatWord = "";
        }
        else
        {
            currentCheatWord += c;
            int n = currentCheatWord.Length;
            // The length test comes first to keep the index in range, also for an empty code. The
            // offending letter is dropped too: with code "ab", keying a, a leaves an empty word,
            // so the next try must begin with a again. The comparison is exact, and the table
            // yields only lower-case letters and digits.
            if (n > code.Length || code[n - 1] != c) currentCheatWord = "";
        }
        // Without the first test an empty code would equal the empty word left by a failed letter
        // and switch debug mode on.
        if (code.Length > 0 && currentCheatWord.Length == code.Length)
        {
            GameApplication.Instance.EnableDebugMode();
            currentCheatWord = "";
            if (debugInfo != null) debugInfo.text = CHEAT_ACTIVATED;
            HapticFeedback.Generate(UIFeedbackType.Success);
            SoundSystem.Instance?.PlaySFX(ExSoundIDs.SFX_LEVEL_COMPLETED);
        }
        currentCheatSignal = "";
    }

    /// <summary>
    /// With no SoundSystem the switch is drawn as on.
    /// </summary>
    private void UpdateMusicButton() => ShowState(musicButton, musicOffMark, SoundSystem.Instance?.IsMusicEnable ?? true);

    private void UpdateSFXButton() => ShowState(sfxButton, sfxOffMark, SoundSystem.Instance?.IsSFXEnable ?? true);

    private void ShowState(Image? button, GameObject? offMark, bool on)
    {
        int i = on ? ACTIVE : DEACTIVE;
        if (button != null)
        {
            // A short array or a missing sprite leaves the button's present face; the tint is
            // checked separately and can still change.
            if (i < sprites.Length && sprites[i] != null) button.sprite = sprites[i];
            if (i < tints.Length) button.color = tints[i];
        }
        offMark?.SetActive(!on);
    }

    public override bool OnBack()
    {
        OnClose();
        return true;
    }
}
