using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;

namespace Trials.Game.Frame;

/// <summary>The side that lives through a guard sequence: its animator and the victory parameter it takes at the shot.</summary>
public readonly record struct Survivor(AnimationController? Animator, string? WinParameter);

/// <summary>
/// The end of a duel settled by the guards: the outcome is decided the moment it is known (so the
/// countdown halts and a time-up inside the sequence changes nothing), the picture may cut to an
/// end camera, and after <c>shotDelay</c> every listed gun fires at the loser, who takes its death
/// pose as the first shot rings out while the other side cheers; the end screen opens
/// <c>panelDelay</c> after the shot. Put it on the challenge root beside the guards'
/// <see cref="Execution"/>.
/// </summary>
public sealed class GuardExecution : Component
{
    /// <summary>The guns that fire, in order; empty lets the execution pick the guard nearest the victim.</summary>
    public List<GunBossManager> guns = [];

    /// <summary>The rig the end camera belongs to, and the camera cut to at the decision (both optional).</summary>
    public CameraCut? cameras;
    public Camera? endCamera;

    private Victim _victim;
    private Survivor _survivor;

    /// <summary>True once a sequence has begun; a challenge runs at most one.</summary>
    public bool Started { get; private set; }

    /// <summary>Whether the sequence that began was the player's win.</summary>
    public bool PlayerWon { get; private set; }

    /// <summary>Game time of the first shot, and of the end screen.</summary>
    public float ShotAt { get; private set; }

    public float PanelAt { get; private set; }

    /// <summary>The execution that fires the shots: the one beside this component, added when missing.</summary>
    public Execution Execution
    {
        get
        {
            var execution = GetComponent<Execution>() ?? AddComponent<Execution>();
            execution.Enabled = true;
            return execution;
        }
    }

    // A missing execution is made with the round, switched off until the sequence needs it, so the
    // deciding moment builds nothing and the execution still starts on the frame after it.
    protected override void OnStart()
    {
        if (GetComponent<Execution>() == null)
        {
            AddComponent<Execution>().Enabled = false;
        }
    }

    private LevelManager? Manager => GetComponent<LevelManager>() ?? GetComponentInParent<LevelManager>();

    /// <summary>
    /// Decides the round now (<paramref name="playerWins"/>) and plays the shooting of
    /// <paramref name="victim"/>. Refused (false) once the round is decided or a sequence has begun,
    /// so a duel's result and a time-up can never both play.
    /// </summary>
    public bool Play(bool playerWins, Victim victim, Survivor survivor, float shotDelay, float panelDelay)
    {
        if (Started || Manager is not { IsDecided: false } m)
        {
            return false;
        }
        Started = true;
        PlayerWon = playerWins;
        shotDelay = MathF.Max(0f, shotDelay);
        panelDelay = MathF.Max(0f, panelDelay);
        var now = World.Clock.Time;
        ShotAt = now + shotDelay;
        PanelAt = ShotAt + panelDelay;
        var total = shotDelay + panelDelay;
        if (playerWins)
        {
            m.Win(total);
        }
        else
        {
            m.Lose(total);
        }
        if (cameras != null && endCamera != null)
        {
            cameras.Cut(endCamera);
        }
        _victim = victim;
        _survivor = survivor;
        var execution = Execution;
        if (guns.Count == 0)
        {
            execution.Shoot(victim, shotDelay);
        }
        else
        {
            // The first shot fells the victim; the others follow it a beat apart, as a volley would.
            for (var i = 0; i < guns.Count; i++)
            {
                if (!execution.Guns.Contains(guns[i]))
                {
                    execution.Guns.Add(guns[i]);
                }
                execution.Shoot(i == 0 ? victim : victim with { DeathParameter = null }, shotDelay + (i * execution.Stagger), guns[i]);
            }
        }
        if (shotDelay <= 0f)
        {
            Cheer();
        }
        else
        {
            Schedule(nameof(Cheer), shotDelay);
        }
        return true;
    }

    public void Cheer()
    {
        if (!string.IsNullOrEmpty(_survivor.WinParameter))
        {
            Execution.Cheer(_survivor.Animator, _survivor.WinParameter);
        }
        // A victim whose object went before its shot still has to fall.
        if (!_victim.Object.IsAlive() && _victim.Animator.IsAlive() && !string.IsNullOrEmpty(_victim.DeathParameter))
        {
            _victim.Animator.SetBool(_victim.DeathParameter, true);
        }
    }
}
