using System.Numerics;
using Trials.Engine.Raylib;

namespace Trials.Window.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // 9:16 fills the window
    [InlineData(450, 1050, 0, 0, 450, 1050)]   // 9:21, the narrowest that still fills
    [InlineData(768, 1024, 0, 0, 768, 1024)]   // 3:4, the widest that still fills
    [InlineData(1000, 640, 260, 0, 480, 640)]  // landscape: bars left and right
    [InlineData(400, 1200, 0, 133, 400, 933)]  // narrower than 9:21: bars above and below
    public void The_portrait_game_area_fills_the_window_between_9_21_and_3_4_and_letterboxes_beyond(int w, int h, int x, int y, int gw, int gh) =>
        Assert.Equal(new Letterbox(x, y, gw, gh), Letterbox.Fit(w, h));

    [Fact]
    public void Window_points_become_game_pixels_with_y_up()
    {
        var box = Letterbox.Fit(1000, 640);
        Assert.Equal(new Vector2(0, 640), box.ToGame(new Vector2(260, 0)));
        Assert.Equal(new Vector2(480, 0), box.ToGame(new Vector2(740, 640)));
    }
}
