namespace Trials.Game.Shell;

/// <summary>Desktop window choices kept between launches, beside the saved game values.</summary>
public static class WindowChoice
{
    public static bool Fullscreen
    {
        get => UtilGame.GetDataBool("Fullscreen", false, GameData.Child);
        set => UtilGame.SetDataBool("Fullscreen", value, GameData.Child);
    }
}
