/*
 * Runs the consent flow for the ad simulator: Update works out the status, LoadForm hands out a
 * ConsentForm, and its Show presents the dialog. LoadForm succeeds only after an update has
 * completed. Results reach callers through the simulator's queue, with a null FormError for
 * success. The answer lives in ConsentPlatform, which reads it from the file when constructed and
 * writes it back when a button is pressed.
 */
using System.Text.Json;

namespace Trials.Platform.Ads;

/// <summary>
/// Obtained means that an answer exists, not that it was yes; ConsentPlatform.Answer tells which.
/// </summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

public enum DebugGeography
{
    Disabled = 0,
    Eea = 1,
    NotEea = 2,
}

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; }

    public List<string> TestDeviceHashedIds { get; init; } = [];
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }

    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}

/// <summary>
/// ConsentPlatform uses code 1 for a failed update, 2 for loading the form and 3 for showing it.
/// </summary>
public sealed record FormError(int ErrorCode, string Message);

public enum ConsentStep
{
    Update,
    LoadForm,
    ShowForm,
}

/// <summary>
/// The simulated user-consent platform. Consent is asked when the settings require it or the
/// request's debug geography is the EEA, and the answer is remembered in consent.json, so a player
/// who answered is not asked again. The form is a dialog with two buttons.
/// </summary>
public sealed class ConsentPlatform
{
    public const string DefaultFileName = "consent.json";
    public const string ConsentButton = "Consent";
    public const string DoNotConsentButton = "Do not consent";

    private readonly AdSimulator _sim;
    private readonly string? _file;
    private readonly Action<string> _log;
    /// <summary>
    /// Failures waiting to happen. Each is removed when its step runs, and since this is a set,
    /// arming a step twice before then still fails it once.
    /// </summary>
    private readonly HashSet<ConsentStep> _failNext = [];
    /// <summary>
    /// Set when an update completes, not when it is requested, and not cleared by a later update
    /// that fails.
    /// </summary>
    private bool _updated;

    public ConsentPlatform(AdSimulator simulator, string? file = null, Action<string>? log = null)
    {
        _sim = simulator;
        _file = file;
        _log = log ?? (_ => { });
        // Must follow the assignments above, because ReadAnswer uses both _file and _log.
        Answer = ReadAnswer();
    }

    /// <summary>The player's answer, once given: true for consent.</summary>
    public bool? Answer { get; private set; }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The consent dialog is on screen, waiting for the player's answer.</summary>
    public bool FormShowing { get; private set; }

    /// <summary>The parameters of the last update request.</summary>
    public ConsentRequestParameters? LastRequest { get; private set; }

    /// <summary>Makes the next call of a step answer with an error (tests).</summary>
    public void FailNext(ConsentStep step) => _failNext.Add(step);

    /// <summary>
    /// Completes through the queue after 0.1 in either case. An armed failure leaves the status and
    /// _updated as they were.
    /// </summary>
    public void Update(ConsentRequestParameters parameters, Action<FormError?> completed)
    {
        LastRequest = parameters;
        if (_failNext.Remove(ConsentStep.Update))
        {
            _sim.Queue.PostAfter(0.1, () => completed(new FormError(1, "Consent information could not be updated.")));
            return;
        }
        _sim.Queue.PostAfter(0.1, () =>
        {
            _updated = true;
            var required = _sim.Settings.ConsentRequired || parameters.ConsentDebugSettings?.DebugGeography == DebugGeography.Eea;
            // An existing answer wins over the requirement, so a player who refused also gets
            // Obtained. Without an answer, the setting or the EEA debug geography decides between
            // Required and NotRequired.
            ConsentStatus = Answer != null ? ConsentStatus.Obtained : required ? ConsentStatus.Required : ConsentStatus.NotRequired;
            completed(null);
        });
    }

    public bool IsConsentFormAvailable() => _updated;

    public void LoadForm(Action<ConsentForm?, FormError?> completed)
    {
        // The armed failure is tested first, so it is used up by this call even when no update has
        // completed.
        if (_failNext.Remove(ConsentStep.LoadForm) || !_updated)
        {
            _sim.Queue.PostAfter(0.1, () => completed(null, new FormError(2, _updated ? "The form could not be loaded." : "Consent information was not updated first.")));
            return;
        }
        _sim.Queue.PostAfter(0.1, () => completed(new ConsentForm(this), null));
    }

    internal void Show(Action<FormError?> completed)
    {
        if (_failNext.Remove(ConsentStep.ShowForm))
        {
            _sim.Queue.Post(() => completed(new FormError(3, "The form could not be shown.")));
            return;
        }
        // The dialog draws only its title, text and buttons; the creative just fills the spec's
        // field, though generating it still draws on the simulator's random source.
        var creative = AdCreative.Generate(_sim.Random);
        FormShowing = true;
        _sim.Present(new AdViewSpec
        {
            Network = AdNetwork.Direct,
            Format = AdFormat.ConsentForm,
            AdUnitId = "",
            Creative = creative,
            DialogTitle = "Your privacy",
            DialogText = "Ads in this game can be picked for you using data about how you play. Do you agree?",
            Buttons = [ConsentButton, DoNotConsentButton],
            ButtonPressed = button =>
            {
                // State and file are settled before the callback is queued, so the caller sees the
                // final answer when it runs.
                FormShowing = false;
                // Any button other than ConsentButton counts as a refusal.
                Answer = button == ConsentButton;
                ConsentStatus = ConsentStatus.Obtained;
                WriteAnswer();
                _sim.Queue.Post(() => completed(null));
            },
        }, AdRect.FullScreen);
    }

    /// <summary>
    /// Null means no usable answer, which lets Update report Required again.
    /// </summary>
    private bool? ReadAnswer()
    {
        if (_file == null || !File.Exists(_file))
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_file));
            // Only a real JSON true or false counts; a missing property or a value such as "yes"
            // gives null.
            return doc.RootElement.TryGetProperty("consent", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? v.GetBoolean()
                : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException)
        {
            // Broken JSON, a read error or a root that is not an object ends here, and the
            // platform starts as if nothing had been answered.
            _log($"{Path.GetFileName(_file)}: {ex.Message}; consent will be asked again.");
            return null;
        }
    }

    private void WriteAnswer()
    {
        // Without a file the answer lasts only as long as this object.
        if (_file == null)
        {
            return;
        }
        try
        {
            File.WriteAllText(_file, Answer == true ? "{ \"consent\": true }\n" : "{ \"consent\": false }\n");
        }
        catch (IOException ex)
        {
            // A failed save is only logged; Answer keeps its value in memory, so the current run
            // goes on normally.
            _log($"Could not save {Path.GetFileName(_file)}: {ex.Message}");
        }
    }
}

/// <summary>A loaded consent form.</summary>
public sealed class ConsentForm
{
    private readonly ConsentPlatform _platform;

    /// <summary>
    /// Internal, so code outside the assembly gets a form through LoadForm and cannot skip the
    /// update step.
    /// </summary>
    internal ConsentForm(ConsentPlatform platform)
    {
        _platform = platform;
    }

    /// <summary>Shows the dialog; the callback follows the player's answer.</summary>
    public void Show(Action<FormError?> completed) => _platform.Show(completed);
}
