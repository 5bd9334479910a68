/*
 * Formats the label strings once at creation and registers itself as an overlay, so each draw
 * reuses the same strings.
 */
using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Bench;

/// <summary>Thirty labels of three sizes and every alignment, drawn over the picture.</summary>
public sealed class BenchLabels : Component, IOverlay
{
    private readonly string[] _texts = new string[BusyScene.LabelCount];

    public int Order => 0;

    protected override void OnCreated()
    {
        for (var i = 0; i < _texts.Length; i++)
            _texts[i] = $"Label {i}: steer the piece";
        Engine.Render.AddOverlay(this);
    }

    public void Draw(DrawList draw)
    {
        for (var i = 0; i < _texts.Length; i++)
        {
            // Even labels start at x 40 and odd ones at x 420, each 40 lower than the one before,
            // so label 29 sits at y 1200.
            var rect = new Vector4(40 + (i % 2) * 380, 40 + i * 40, 340, 40);
            draw.Text(_texts[i], Font.Regular, 28 + (i % 3) * 6, Color.White, rect, (TextAlignment)(i % 9), wrap: false);
        }
    }
}
