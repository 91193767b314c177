using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Meta;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>
/// The player's three models under one body: the standard figure wearing the shop's texture skin,
/// and the two special characters. The saved <c>IndexPlayer</c> picks the one shown.
/// </summary>
public sealed class PlayerModels
{
    private PlayerModels(IReadOnlyList<Figure> figures, int index)
    {
        Figures = figures;
        Index = index;
    }

    public IReadOnlyList<Figure> Figures { get; }

    /// <summary>The model shown, by the saved choice, clamped to the three.</summary>
    public int Index { get; }

    public Figure Worn => Figures[Index];

    /// <summary>Each model's animation controller, in model order (what a player component's list holds).</summary>
    public IEnumerable<AnimationController> Animators => Figures.Select(f => f.Animator);

    /// <summary>The outfit of the worn model, the material a challenge tints for feedback.</summary>
    public Material Outfit => Worn.Outfit;

    public static PlayerModels Build(SceneObject body, AnimationGraph graph)
    {
        Figure[] figures = [SkinPlayer.Create(), Art.Figures.RoundSpecial(), Art.Figures.LankySpecial()];
        var index = Math.Clamp(GameData.IndexPlayer, 0, figures.Length - 1);
        for (var i = 0; i < figures.Length; i++)
        {
            figures[i].Object.Transform.SetParent(body.Transform, keepWorldPose: false);
            figures[i].Animator.Graph = graph;
            figures[i].Object.SetShown(i == index);
        }
        return new PlayerModels(figures, index);
    }
}
