using Trials.Engine.Animation;
using Trials.Engine.Core;

namespace Trials.Game.Levels.Level02;

/// <summary>The tin: at play start its lid swings open and the candy inside comes into view.</summary>
public sealed class Nap : Component
{
    public const string OpenParameter = "isOpen";

    /// <summary>Seconds into the lid's swing when the candy shows.</summary>
    public const float KeoAt = 0.3f;

    public SceneObject? keo;
    public AnimationController? anim;

    protected override void OnCreate() => keo?.Hide();

    public void Open()
    {
        if (anim != null)
        {
            anim.Enabled = true;
            anim.SetBool(OpenParameter, true);
        }
        Schedule(nameof(ActionKeo), KeoAt);
    }

    public void ActionKeo() => keo?.Show();
}
