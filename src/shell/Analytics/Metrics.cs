using Kestrel.Platform;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Analytics;

/// <summary>
/// The identity of the installation and of the run (install id, session id, language, platform),
/// written into variables at creation, and the start, pause and resume of the run as events.
/// </summary>
public class Metrics : Component
{
    public const string INSTALLID = "installID";

    public StringVar? installID;
    public StringVar? sessionID;
    public StringVar? language;
    public StringVar? platform;
    public ARPlayerEvent? sessionStart;
    public ARPlayerEvent? sessionPause;
    public ARPlayerEvent? sessionResume;
    /// <summary>When true every start has a new install id and stored preferences are not touched.</summary>
    public bool randomizeInstallID = true;

    protected override void Awake()
    {
        SetInstallID();
        SetSessionID();
        SetLanguage();
        SetPlatform();
        ApplicationFocus.Current.PauseChanged += OnPauseChanged;
    }

    // The start is announced before the first frame rather than at creation, so the analytics
    // client and the relays of the main scene, created after this component, already listen.
    protected override void Start() => sessionStart?.Emit();

    protected override void OnDestroy() => ApplicationFocus.Current.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused)
    {
        if (paused) sessionPause?.Emit();
        else sessionResume?.Emit();
    }

    public void SetInstallID()
    {
        string id = Guid.NewGuid().ToString();
        if (!randomizeInstallID)
        {
            var prefs = Services.Preferences;
            if (prefs.HasKey(INSTALLID)) id = prefs.GetString(INSTALLID);
            else prefs.SetString(INSTALLID, id);
        }
        if (installID is not null) installID.Value = id;
    }

    public void SetSessionID()
    {
        if (sessionID is not null) sessionID.Value = Guid.NewGuid().ToString();
    }

    public void SetLanguage()
    {
        if (language is not null) language.Value = Services.SystemInfo.Language.ToString();
    }

    public void SetPlatform()
    {
        if (platform is not null) platform.Value = Services.SystemInfo.Platform;
    }

    /// <summary>Forgets the stored install id, so the next start that keeps ids stores a new one.</summary>
    public void ForceNewInstallID() => Services.Preferences.DeleteKey(INSTALLID);
}
