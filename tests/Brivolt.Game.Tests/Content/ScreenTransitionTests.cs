/*
 * Checks the screen transition's arithmetic on the CPU through ScreenTransitionMapping, and that
 * the shader source agrees with it where text can show that. Cover turns a mask value and the
 * progress into how far a pixel is covered, and Apply blends the picture with the mask colour. The
 * tests run over plain grey levels or over the generated masks, both normal and inverted. The
 * shader itself is not run here, so a change to its formula has to be carried over to the mapping
 * by hand.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brivolt.Game.Content.Masks;
using Brivolt.Game.Content.Shaders;
using Brivolt.Platform;

namespace Brivolt.Game.Tests.Content;

public sealed class ScreenTransitionTests
{
    private static readonly Color Picture = new(0.21f, 0.57f, 0.93f, 1f);
    private static readonly Color MaskColor = new(0.05f, 0.02f, 0.11f, 1f);

    public static TheoryData<string, bool> MasksBothWays()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in TransitionMasks.Names)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    /// <summary>
    /// The ends must be exact, with no tolerance, on all 256 grey levels: a trace of colour at 0 or
    /// of the picture at 1 would show as a jump when the transition starts or ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Progress_zero_leaves_the_picture_and_one_is_the_colour_on_every_mask_level(bool invert)
    {
        for (var level = 0; level <= 255; level++)
        {
            Assert.Equal(Picture, ScreenTransitionMapping.Apply(Picture, MaskColor, level / 255f, 0f, invert));
            Assert.Equal(MaskColor, ScreenTransitionMapping.Apply(Picture, MaskColor, level / 255f, 1f, invert));
        }
    }

    [Theory]
    [MemberData(nameof(MasksBothWays))]
    public void Halfway_the_mask_decides_which_half_is_covered_behind_a_soft_edge(string name, bool invert)
    {
        var mask = TransitionMaskTests.Values(TransitionMasks.Create(name)).Select(v => (float)v).ToArray();
        // At progress 0.5 the pixels are split by whether they are at least half covered. The two
        // groups may not share a mask value, so the mask alone decides the order of covering.
        var cover = mask.Select(m => ScreenTransitionMapping.Cover(m, 0.5f, invert)).ToArray();
        var covered = mask.Where((_, i) => cover[i] >= 0.5f).ToArray();
        var open = mask.Where((_, i) => cover[i] < 0.5f).ToArray();
        var partial = cover.Count(c => c is > 0f and < 1f);

        Assert.InRange((double)covered.Length / mask.Length, 0.4, 0.6);
        // Dark parts go first; inverted, light parts do.
        Assert.True(invert ? covered.Min() > open.Max() : covered.Max() < open.Min());
        // At least one pixel has to be partly covered, or the edge would be hard, and at most a
        // tenth of them, or it would be a general fade.
        Assert.InRange(partial, 1, mask.Length / 10);
    }

    [Theory]
    [MemberData(nameof(MasksBothWays))]
    public void Covered_area_keeps_step_with_the_progress(string name, bool invert)
    {
        var mask = TransitionMaskTests.Values(TransitionMasks.Create(name)).Select(v => (float)v).ToArray();
        var previous = 0.0;
        // Goes from 0 to 1 in steps of 0.05. The covered area may never shrink and must stay
        // within 0.06 of the progress: at 0.25 it has to lie between 0.19 and 0.31.
        for (var step = 0; step <= 20; step++)
        {
            var progress = step / 20f;
            var area = mask.Average(m => ScreenTransitionMapping.Cover(m, progress, invert));

            Assert.True(area >= previous, $"{name}: the cover shrinks at {progress}");
            Assert.InRange(area, progress - 0.06, progress + 0.06);
            previous = area;
        }
    }

    [Fact]
    public void Inverting_the_mask_is_the_same_as_covering_with_its_negative()
    {
        // Every fifth level gives 52 mask values, each tried at four stages of progress. The two
        // results are compared without a tolerance.
        for (var level = 0; level <= 255; level += 5)
        {
            var m = level / 255f;
            foreach (var progress in new[] { 0.1f, 0.35f, 0.5f, 0.8f })
                Assert.Equal(ScreenTransitionMapping.Cover(1f - m, progress, false), ScreenTransitionMapping.Cover(m, progress, true));
        }
    }

    [Fact]
    public void Shader_declares_the_transition_inputs_and_shares_the_twin_softness()
    {
        var source = ScreenTransitionShader.Source;
        // Reads the softness out of the shader text, so that changing the constant on one side
        // alone fails the test.
        var softness = Regex.Match(source, @"const float SOFTNESS = ([0-9.]+);");

        // GLSL allows nothing but comments and white space before the version line.
        Assert.StartsWith("#version 330\n", source);
        foreach (var line in new[]
                 {
                     "in vec2 fragTexCoord;", "uniform sampler2D _MainTex;", "uniform sampler2D _MaskTex;",
                     "uniform float _MaskValue;", "uniform vec4 _MaskColor;", "out vec4 finalColor;",
                     $"#ifdef {ScreenTransitionShader.InvertKeyword}",
                 })
        {
            Assert.Contains(line, source);
        }
        // Checked before parsing, because a failed match has an empty group and would end in a
        // format error that hides the cause. The invariant culture reads the point as a decimal
        // point on any machine.
        Assert.True(softness.Success);
        Assert.Equal(ScreenTransitionMapping.Softness, float.Parse(softness.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Equal("Hidden/ScreenTransitionImageEffect", ScreenTransitionShader.Create().Name);
    }
}
