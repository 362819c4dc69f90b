using Kestrel.Platform;

namespace Kestrel.Shell;

/// <summary>
/// Borrows one tracking service of the main scene while enabled: saves its settings, applies the
/// content's, and puts the saved ones back when disabled. Subclasses say which service and what
/// they save; the flags say how strict each step is.
/// </summary>
public abstract class ContentServiceManager<TService> : Component where TService : Component
{
    public bool activeOnLoad;

    [RuntimeState] private AccessSceneData? _access;

    /// <summary>The service's settings were saved at the last enable, so there is something to put back.</summary>
    [RuntimeState] private bool _borrowed;

    /// <summary>The error line written when the service cannot be reached.</summary>
    protected abstract string MissingServiceLine { get; }

    /// <summary>True: the access component is taken once on creation rather than at every enable.</summary>
    protected virtual bool FindsAccessOnCreation => false;

    /// <summary>True: the service is switched off while its settings change.</summary>
    protected virtual bool DisablesService => true;

    /// <summary>True: a missing service is reported on disable too.</summary>
    protected virtual bool ChecksOnDisable => true;

    protected abstract TService? FindService(AccessSceneData access);
    protected abstract void SaveDefaults(TService service);
    protected abstract void ApplyContent(TService service);
    protected abstract void RestoreDefaults(TService service);

    protected override void Awake()
    {
        if (FindsAccessOnCreation) _access = GetComponent<AccessSceneData>();
    }

    protected override void OnEnable()
    {
        if (!FindsAccessOnCreation) _access = GetComponent<AccessSceneData>();
        var service = _access is null ? null : FindService(_access);
        if (service is null)
        {
            Log.Error(MissingServiceLine);
            return;
        }
        if (DisablesService) service.Enabled = false;
        SaveDefaults(service);
        _borrowed = true;
        ApplyContent(service);
        service.Enabled = activeOnLoad;
    }

    protected override void OnDisable()
    {
        var service = _access is null ? null : FindService(_access);
        if (service is null)
        {
            if (ChecksOnDisable) Log.Error(MissingServiceLine);
            return;
        }
        // A service that was missing at enable was never borrowed: its settings are not ours to restore.
        if (!_borrowed) return;
        _borrowed = false;
        if (DisablesService) service.Enabled = false;
        RestoreDefaults(service);
    }
}
