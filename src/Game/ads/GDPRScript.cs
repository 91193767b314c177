using Trials.Engine.Core;
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>
/// Asks for advertising consent at start when the platform says it is required, and again while it
/// still is. It runs beside ad loading and never holds it up; only the start-up advertisement waits
/// for the answer (<see cref="AfterConsent"/>), so it never counts down behind the dialog.
/// </summary>
public sealed class GDPRScript : Component
{
    private readonly List<Action> _afterConsent = [];
    private ConsentForm? _consentForm;
    private bool _settled;

    private ConsentPlatform? Platform => World.Services.TryGet<ConsentPlatform>(out var p) ? p : null;

    public static GDPRScript? Instance
    {
        get => World.Current?.Global<Slot>().Value;
        private set => Shell.UtilGame.World.Global<Slot>().Value = value;
    }

    /// <summary>The start's consent question is still open, or the dialog is on screen (also when reopened from the settings).</summary>
    public bool IsAsking => !_settled || Platform?.FormShowing == true;

    /// <summary>Runs <paramref name="action"/> once the start's consent question is settled: at once if it is.</summary>
    public void AfterConsent(Action action)
    {
        if (IsAsking)
        {
            _afterConsent.Add(action);
        }
        else
        {
            action();
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnStart()
    {
        if (Platform is not { } platform)
        {
            Settle();
            return;
        }
        var debug = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.Eea,
            TestDeviceHashedIds = [AdConfig.Load().ConsentTestDevice],
        };
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        platform.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Log(error.Message);
            Settle();
            return;
        }
        if (Platform?.IsConsentFormAvailable() == true)
        {
            LoadConsentForm();
        }
        else
        {
            Settle();
        }
    }

    public void LoadConsentForm() => Platform?.LoadForm(OnLoadConsentForm);

    public void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error != null)
        {
            Log(error.Message);
            Settle();
            return;
        }
        _consentForm = consentForm;
        if (Platform?.ConsentStatus == ConsentStatus.Required && _consentForm != null)
        {
            _consentForm.Show(OnShowForm);
        }
        else
        {
            Settle();
        }
    }

    public void OnShowForm(FormError? error)
    {
        if (error != null)
        {
            Log(error.Message);
            Settle();
            return;
        }
        LoadConsentForm();
    }

    private void Settle()
    {
        if (_settled)
        {
            return;
        }
        _settled = true;
        var waiting = _afterConsent.ToArray();
        _afterConsent.Clear();
        foreach (var action in waiting)
        {
            action();
        }
    }

    internal sealed class Slot
    {
        public GDPRScript? Value;
    }
}
