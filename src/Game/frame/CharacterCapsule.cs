using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;

namespace Trials.Game.Frame;

/// <summary>The character controller every figure walks with: a capsule that fits the 1.8 m figures with their feet on the ground.</summary>
public static class CharacterCapsule
{
    public const float Radius = 0.35f;
    public const float Height = 1.7f;

    public static CharacterController Add(SceneObject o, float scale = 1f)
    {
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = Radius * scale;
        cc.Height = Height * scale;
        cc.Center = new Vector3(0f, Height * scale / 2f, 0f);
        return cc;
    }
}
