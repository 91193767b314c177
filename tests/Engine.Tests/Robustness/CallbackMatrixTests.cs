namespace Trials.Engine.Tests.Robustness;

/// <summary>
/// Every kind of callback the engine delivers, times every structural change game code makes from
/// one, each in a fresh host with errors failing and with errors logged. A cell is sound when no
/// exception escapes a frame, nothing is logged, the lifecycle callbacks arrive as promised after
/// every frame (shown and hidden in turn, hidden and destroy once for everything destroyed, nothing
/// live left behind in an unloaded scene, routines of hidden objects cleaned up), touches go enter,
/// stay, exit, and after clean-up the world is empty again.
/// </summary>
public class CallbackMatrixTests
{
    public static TheoryData<string, string> Cells()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in MatrixCell.Kinds)
        {
            foreach (var mutation in MatrixCell.Mutations)
            {
                data.Add(kind, mutation);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void Each_callback_takes_each_change(string kind, string mutation)
    {
        var faults = new List<string>();
        foreach (var throwOnError in new[] { true, false })
        {
            using var cell = new MatrixCell(kind, mutation, throwOnError);
            foreach (var fault in cell.Run())
            {
                faults.Add((throwOnError ? "errors fail: " : "errors logged: ") + fault);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
