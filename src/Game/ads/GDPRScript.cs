using Trials.Engine.Core;
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>
/// Asks for advertising consent at start when the platform says it is required, and again while it
/// still is. It runs beside ad loading and never holds it up.
/// </summary>
public sealed class GDPRScript : Component
{
    private ConsentForm? _consentForm;

    private ConsentPlatform? Platform => World.Services.TryGet<ConsentPlatform>(out var p) ? p : null;

    protected override void OnStart()
    {
        if (Platform is not { } platform)
        {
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
            return;
        }
        if (Platform?.IsConsentFormAvailable() == true)
        {
            LoadConsentForm();
        }
    }

    public void LoadConsentForm() => Platform?.LoadForm(OnLoadConsentForm);

    public void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error != null)
        {
            Log(error.Message);
            return;
        }
        _consentForm = consentForm;
        if (Platform?.ConsentStatus == ConsentStatus.Required)
        {
            _consentForm?.Show(OnShowForm);
        }
    }

    public void OnShowForm(FormError? error)
    {
        if (error != null)
        {
            Log(error.Message);
            return;
        }
        LoadConsentForm();
    }
}
