using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level06;

/// <summary>One of the rival's marbles: a second after it is set down it is flicked at the hole with a small random error.</summary>
public sealed class AIAutoShoot : Component
{
    public Rigidbody? ball;
    public Vector3 hole;
    public float forceMultiplier = 10f;
    public float accuracy = 0.95f;
    public bool isCol;

    private Level_6_Manager? _manager;

    private Level_6_Manager? Manager => _manager ??= GetComponentInParent<Level_6_Manager>();

    protected override void OnStart() => Schedule(nameof(ShootBall), 1f);

    public void ShootBall()
    {
        if (Manager is not { isPlay: true } m)
        {
            return;
        }
        m.biUI_AI[Math.Min(m.numberShootAI, m.biUI_AI.Length - 1)]?.Hide();
        var r1 = World.Random.Range(-1f, 1f);
        var r2 = World.Random.Range(-1f, 1f);
        GetComponent<LaunchBody>()?.Launch(Impulse(r1, r2));
        m.numberShootAI++;
        Schedule(nameof(ShowBIPlayer), 2f);
        Sfx.Play(a => a.throwBi);
    }

    /// <summary>The flick for two random draws in [-1, 1]: aimed at the hole, off by at most 1 - <see cref="accuracy"/> on x and z, as strong as the hole is far.</summary>
    public Vector3 Impulse(float r1, float r2)
    {
        var from = Transform.Position;
        var to = hole - from;
        var d = to.Length();
        var u = d < 1e-5f ? Vector3.Zero : to / d;
        var miss = 1f - accuracy;
        return new Vector3((u.X + (r1 * miss)) * d * forceMultiplier, u.Y * d * forceMultiplier, (u.Z + (r2 * miss)) * d * forceMultiplier);
    }

    public void ShowBIPlayer()
    {
        if (Manager is not { IsDecided: false } m)
        {
            return;
        }
        if (!isCol)
        {
            Sfx.Play(a => a.miss);
        }
        switch (m.numberShootAI)
        {
            case 1:
                m.ObjBiPlayer(1);
                break;
            case 2:
                m.ObjBiPlayer(2);
                break;
            case 3:
                m.CheckWin();
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCol || !other.CompareTag(HoleBi.HoleTag) || Manager is not { } m)
        {
            return;
        }
        isCol = true;
        m.Scored(player: false, Transform.Position);
    }
}
