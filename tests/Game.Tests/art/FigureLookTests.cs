/*
 * Builds the figures that characters, guards and watchers use and checks them by reading back
 * textures, materials, hierarchy nodes and transformed vertices, without drawing a frame. The skin
 * tests loop from 1 to CharacterSkins.TextureSkinCount and compare hashes, mean colours and text
 * signatures. The silhouette tests walk a figure's tree through Renderers, turn mesh vertices into
 * points with DrawnPoints and reduce them to a box with DrawnBounds. The static helpers hold no
 * state, and each test makes its own figures, though CharacterSkins hands back the same texture
 * object for a skin on repeated calls.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;

namespace Trials.Game.Tests.Art;

public sealed class FigureLookTests
{
    [Fact]
    public void Every_texture_skin_has_its_own_texture_and_head_piece()
    {
        // Both sets rely on HashSet.Add returning false for a value already present, so the first
        // repeated look fails with the number of the skin that repeats it.
        var textures = new HashSet<string>();
        var heads = new HashSet<string>();
        for (var skin = 1; skin <= CharacterSkins.TextureSkinCount; skin++)
        {
            var tex = CharacterSkins.Texture(skin);
            // The second call must give the same object, not an equal copy; the wearing test below
            // depends on that when it compares textures by reference.
            Assert.Same(tex, CharacterSkins.Texture(skin));
            // Hashing the pixels finds two skins with identical content even when they are
            // separate texture objects.
            Assert.True(textures.Add(Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(tex.Pixels))), $"Skin {skin} repeats another's texture.");
            // The shirt and trouser halves differ, so an outfit reads as two garments.
            Assert.True(Vector4.Distance(Mean(tex, top: true), Mean(tex, top: false)) > 0.1f, $"Skin {skin} has the same shirt and trousers.");
            var figure = Figures.Standard("Skin " + skin, new FigureLook { Skin = skin });
            // Skins count from 1 and head pieces from 0, so skin 1 owns slot 0.
            var piece = figure.HeadPieces[skin - 1]!;
            Assert.True(heads.Add(Signature(piece)), $"Skin {skin} repeats another's head piece.");
        }
        Assert.Equal(CharacterSkins.TextureSkinCount, CharacterSkins.All.Select(s => s.Name).Distinct().Count());
    }

    /// <summary>
    /// Valid skins start at 1, so 0 falls just below the range and 20 lies above it; the texture
    /// lookup and the figure builder must both throw instead of clamping.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void Skins_outside_the_texture_range_are_refused(int skin)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterSkins.Texture(skin));
        Assert.Throws<ArgumentOutOfRangeException>(() => Figures.Standard("X", new FigureLook { Skin = skin }));
    }

    [Fact]
    public void Wearing_a_skin_sets_the_shared_material_and_shows_only_its_head_piece()
    {
        // The player and the showcase are built on this one material, so a change made through the
        // player must show on the other figure as well.
        var shared = new Material("Character");
        var player = Figures.Player(1, shared);
        var showcase = Figures.Standard("Showcase", new FigureLook { Skin = 1, Outfit = shared, AllHeadPieces = true });
        Assert.All(player.HeadPieces, p => Assert.NotNull(p));

        // Wear writes the texture into the shared material; the torso found next belongs to the
        // showcase, which was never told to change.
        player.Wear(7);
        Assert.Same(CharacterSkins.Texture(7), shared.GetTexture(Material.MainTextureProperty));
        var torso = showcase.Object.Transform.Find("Hips/Spine/Torso")!.Object.GetComponent<MeshRenderer>()!;
        Assert.Same(CharacterSkins.Texture(7), torso.SharedMaterial.MainTexture);
        // Skin 7 maps to index 6, and the line after it proves that no other head piece is left
        // active.
        Assert.Equal(6, player.ActiveHeadIndex);
        Assert.Equal([6], player.HeadPieces.Select((p, i) => (p, i)).Where(x => x.p!.ActiveSelf).Select(x => x.i));
    }

    public static TheoryData<int> AllSkins => [.. Enumerable.Range(1, CharacterSkins.TextureSkinCount)];

    [Theory]
    [MemberData(nameof(AllSkins))]
    public void The_standard_figure_with_every_head_piece_fits_its_capsule_and_stands_on_the_ground(int skin)
    {
        var figure = Figures.Standard("Fit", new FigureLook { Skin = skin });
        var bounds = DrawnBounds(figure.Object);
        Assert.InRange(bounds.Min.Y, -0.01f, 0.01f);
        // The drawn height may fall at most 0.15 short of the capsule and may not rise above it.
        Assert.InRange(bounds.Max.Y, Figures.CapsuleHeight - 0.15f, Figures.CapsuleHeight);
        foreach (var p in DrawnPoints(figure.Object))
        {
            // Dropping Y leaves the distance from the vertical axis, so this tests a cylinder of
            // the capsule's radius and takes no account of its rounded ends.
            Assert.True(new Vector2(p.X, p.Z).Length() <= Figures.CapsuleRadius, $"A part of skin {skin} reaches {p} outside the capsule.");
        }
    }

    [Fact]
    public void The_non_player_figures_have_their_own_silhouettes_and_stand_on_the_ground()
    {
        foreach (var f in new[] { Figures.RoundSpecial(), Figures.LankySpecial(), Figures.Guard(), Figures.Watcher() })
        {
            Assert.InRange(DrawnBounds(f.Object).Min.Y, -0.01f, 0.01f);
        }
        var standard = DrawnBounds(Figures.Player().Object).Size;
        var round = DrawnBounds(Figures.RoundSpecial().Object).Size;
        var lanky = DrawnBounds(Figures.LankySpecial().Object).Size;
        var watcher = DrawnBounds(Figures.Watcher().Object).Size;
        // Width over height makes figures of different heights comparable: 0.9 wide and 1.8 high
        // gives 0.5, and the round figure must exceed one and a half times the standard ratio.
        static float Stoutness(Vector3 size) => size.X / size.Y;
        Assert.True(Stoutness(round) > 1.5f * Stoutness(standard), $"round {round}, standard {standard}");
        Assert.True(lanky.Y > standard.Y && Stoutness(lanky) < Stoutness(standard), $"lanky {lanky}, standard {standard}");
        Assert.True(watcher.Y > standard.Y * 1.8f, $"watcher {watcher}");
        var guard = Figures.Guard();
        // Find returns null when any step of the path is missing, so renaming a bone or moving the
        // gun to another parent breaks this check.
        Assert.NotNull(guard.Object.Transform.Find("Hips/Spine/UpperArm.R/LowerArm.R/Gun"));
        Assert.NotNull(guard.Object.Transform.Find("Hips/Spine/Head/Mask"));
        Assert.Equal(5, Figures.Watcher(5).Object.GetComponent<WatcherFigure>()!.Lamps.Count);
    }

    [Fact]
    public void Rivals_wear_their_numbers_in_varied_outfits()
    {
        var rivals = Enumerable.Range(1, 8).Select(Figures.Rival).ToList();
        Assert.Equal(["001", "002", "003", "004", "005", "006", "007", "008"], rivals.Select(r => r.Number));
        // Eight distinct textures among eight rivals means that no two of them share an outfit.
        Assert.Equal(8, rivals.Select(r => r.Outfit.MainTexture).Distinct().Count());
        Assert.All(rivals, r => Assert.NotNull(r.Object.Transform.Find("Hips/Spine/Number")));
    }

    [Fact]
    public void The_watcher_lights_its_eyes_and_lamps()
    {
        var look = Figures.Watcher(4).Object.GetComponent<WatcherFigure>()!;
        look.SetEyesLit(true);
        Assert.Equal(WatcherFigure.LitEye, look.Eyes.Color);
        look.LightLamps(3);
        Assert.Equal([true, true, true, false], look.Lamps.Select(m => m.Color == WatcherFigure.LitLamp));
        // Asking for 9 lamps on a watcher with 4 must stop at 4 and not index past the list.
        look.LightLamps(9);
        Assert.Equal(4, look.LampsLit);
    }

    /// <summary>
    /// Averages one half of the texture, with rows counted from y 0. For a height of 64, rows is
    /// 32: the lower half reads y 0 to 31 and the upper half 32 to 63. An odd height leaves its
    /// last row out.
    /// </summary>
    private static Vector4 Mean(Texture2D tex, bool top)
    {
        var sum = Vector4.Zero;
        var rows = tex.Height / 2;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < tex.Width; x++)
            {
                sum += tex.GetPixel(x, top ? rows + y : y).ToVector4();
            }
        }
        return sum / (rows * tex.Width);
    }

    /// <summary>
    /// Describes a piece by the name, colour and local position of its renderers in tree order.
    /// Mesh shape is not included, so two pieces that differ only in their meshes would count as
    /// repeats.
    /// </summary>
    private static string Signature(SceneObject piece) =>
        string.Join(";", Renderers(piece).Select(r => $"{r.Object.Name}:{r.SharedMaterial.Color}:{r.Object.Transform.LocalPosition}"));

    /// <summary>
    /// Walks depth first, parent before children, which keeps the order stable for Signature.
    /// Hidden objects are included unless shownOnly is set.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(SceneObject root, bool shownOnly = false)
    {
        // Stopping here drops the whole subtree, because children of a hidden object are not drawn
        // even when their own flag is on.
        if (shownOnly && !root.ActiveSelf)
        {
            yield break;
        }
        if (root.GetComponent<MeshRenderer>() is { } r)
        {
            yield return r;
        }
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            foreach (var c in Renderers(root.Transform.GetChild(i).Object, shownOnly))
            {
                yield return c;
            }
        }
    }

    /// <summary>Every vertex of every shown part, in the root's space.</summary>
    private static IEnumerable<Vector3> DrawnPoints(SceneObject root)
    {
        foreach (var r in Renderers(root, shownOnly: true))
        {
            // The matrix leads to world space, which equals the root's space only while the root
            // has no offset, turn or scale of its own.
            var m = r.Object.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                yield return Vector3.Transform(v, m);
            }
        }
    }

    private static (Vector3 Min, Vector3 Max, Vector3 Size) DrawnBounds(SceneObject root)
    {
        // Starting from the opposite extremes lets the first point replace both corners. A figure
        // with no shown mesh would return these values unchanged, with a minimum above its
        // maximum.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in DrawnPoints(root))
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max, max - min);
    }
}
