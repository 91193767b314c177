namespace Trials.Game.Art;

/// <summary>
/// The joints every figure shares, in rig order, so one set of clips drives the standard figure,
/// the two special characters, rivals, guards and the watcher alike. Every joint is built with no
/// rotation: a clip's rotation is the joint's whole local rotation.
/// </summary>
public static class HumanRig
{
    public const int Hips = 0;
    public const int Spine = 1;
    public const int Head = 2;
    public const int UpperArmL = 3;
    public const int LowerArmL = 4;
    public const int UpperArmR = 5;
    public const int LowerArmR = 6;
    public const int UpperLegL = 7;
    public const int LowerLegL = 8;
    public const int UpperLegR = 9;
    public const int LowerLegR = 10;

    public const int JointCount = 11;

    /// <summary>Object names of the joints, by index.</summary>
    public static readonly string[] Names =
    [
        "Hips", "Spine", "Head",
        "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    ];
}
