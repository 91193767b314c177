using Trials.Engine.Core;
using Trials.Game.Levels;

namespace Trials.Game.Shell;

/// <summary>Opens one challenge (and stage) straight after loading, through the same start as the home screen.</summary>
public sealed class DirectStart : Component
{
    public int Number { get; set; }

    /// <summary>1-based stage of a staged challenge, or null for its current one.</summary>
    public int? Stage { get; set; }

    /// <summary>"win" or "lose" opens that end screen right after the start (for looking at the screens).</summary>
    public string? End { get; set; }

    protected override void OnStart()
    {
        if (Number < 1 || Number > LevelCatalog.Count)
        {
            return;
        }
        var index = LevelCatalog.ByNumber(Number).ListIndex;
        if (Stage is { } s && LevelCatalog.IsStaged(index))
        {
            GameController.SetCurrentStage(index, s - 1);
        }
        var ui = UIController.Instance;
        ui.panelHome?.GetComponent<PanelHome>()?.SelectItem(index);
        if (End == "win")
        {
            ui.panelWin?.Show();
        }
        else if (End == "lose")
        {
            ui.panelLose?.Show();
        }
    }
}
