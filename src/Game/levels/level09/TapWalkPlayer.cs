using Trials.Game.Frame;

namespace Trials.Game.Levels.Level09;

/// <summary>
/// The wall push's contest: while the fill is in the band the group leans on the wall and it moves
/// along its path; outside it the group stands. The time-up kills the group; a revive starts over.
/// </summary>
public sealed class TapWalkPlayer : FillContest
{
    public const string ATTACK = "is_CuaAttack";

    public bool isWin;
    public List<AnimCharacter9> player = [];
    public bool isDie;
    public bool isStop;
    public MoveCircle? playerMove;

    private static Level_9_Manager? Level => Level_9_Manager.Instance;

    protected override void OnStart()
    {
        base.OnStart();
        isEnd = true;
        if (Level is { } m)
        {
            m.m_PlayAction.Subscribe(Action);
            m.m_Die.Subscribe(DieShoot);
            m.m_Revive.Subscribe(Revive);
        }
    }

    public void Action()
    {
        speedTap = Level?.speed ?? speedTap;
        StartMarker();
        isDie = false;
        isWin = false;
        isTap = true;
        isEnd = false;
    }

    protected override void OnFrame()
    {
        // A held finger keeps the fill where it is and the band check running.
        ReadFinger();
        if (!isEnd)
        {
            CompareFill();
        }
    }

    public void CompareFill()
    {
        var pushing = CheckBand();
        foreach (var member in player)
        {
            if (pushing)
            {
                member.Wall();
            }
            else
            {
                member.Idle();
            }
        }
        if (playerMove != null)
        {
            playerMove.isMoving = pushing;
        }
    }

    /// <summary>The time is up: the group dies where it stands and the wall stops.</summary>
    public void DieShoot()
    {
        StopMarker();
        foreach (var member in player)
        {
            member.Idle();
            member.Die();
        }
        isTap = false;
        isPull = false;
        isEnd = true;
        isDie = true;
        if (playerMove != null)
        {
            playerMove.isMoving = false;
        }
    }

    public void Revive()
    {
        foreach (var member in player)
        {
            member.Revie();
        }
        speedTap = Level?.speed ?? speedTap;
        StartMarker();
        isDie = false;
        isWin = false;
        isTap = true;
        isEnd = false;
    }

    /// <summary>The last waypoint is reached: the contest stops and the group cheers.</summary>
    public void AnimWin()
    {
        StopMarker();
        isTap = false;
        isPull = false;
        isEnd = true;
        isWin = true;
        Level?.WinAnim();
    }
}
