using System;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.UI.Drawing;
using Carom.Framework.Async.Result;
using Carom.Framework.UI.Core;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The loading window's bar as it fills: its rounded ends keep their shape at any share.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class LoadingWindowTests(PlayedGame game) : IDisposable
{
    public void Dispose()
    {
        UIManager.Ins.Close<Window_Loading>();
        game.Host.Step();
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.343f)]
    [InlineData(1f)]
    public void Bar_AtAnyShare_DrawsItsEndsAtTheSpritesOwnProportions(float share)
    {
        // The start-up's own loading window closes a moment after the main window opens.
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Loading>() is null, 120), "the start-up's loading window stays open");
        var load = new ProgressResult<float>();
        UIManager.Ins.OpenAsync<Window_Loading>(new Window_LoadingVM(load));
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Loading>() is { Go: not null }, 60), "no loading window");
        load.UpdateProgress(share);
        game.Host.RunFrames(2);
        Image bar = UIManager.Ins.Get<Window_Loading>()!.Go!.Transform.Find("ProgressBg/LoadingProgress")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(share, bar.FillAmount, 4);
        Sprite sprite = bar.Sprite!;
        float w = sprite.Texture!.Width, h = sprite.Texture.Height;
        float left = sprite.Border.X / w, right = 1f - (sprite.Border.Z / w);

        // Every piece that shows a rounded end (texture left of the left border or right of the
        // right one) takes as many texture pixels per unit across as down: a picture of the whole
        // rounded box cut at the share instead stretches its ends along the bar into a wedge.
        UIMesh mesh = bar.GetMesh();
        Assert.True(mesh.VertexCount > 0, "the bar draws nothing");
        float drawnRight = float.NegativeInfinity;
        for (int q = 0; q < mesh.VertexCount; q += 4)
        {
            UIVertex min = mesh.Vertices[q], max = mesh.Vertices[q + 2];
            float across = max.Position.X - min.Position.X, down = max.Position.Y - min.Position.Y;
            if (across <= 0f || down <= 0f)
            {
                continue;
            }

            drawnRight = MathF.Max(drawnRight, max.Position.X);
            float u0 = MathF.Min(min.Uv.X, max.Uv.X), u1 = MathF.Max(min.Uv.X, max.Uv.X);
            if (u1 > left + 1e-4f && u0 < right - 1e-4f)
            {
                continue;
            }

            float perUnitAcross = (u1 - u0) * w / across;
            float perUnitDown = MathF.Abs(max.Uv.Y - min.Uv.Y) * h / down;
            Assert.True(MathF.Abs(perUnitAcross - perUnitDown) <= 0.01f * perUnitDown, $"an end of the bar at {share:P0} takes {perUnitAcross:0.###} pixels a unit across and {perUnitDown:0.###} down");
        }

        // The bar reaches the share of its width.
        Carom.Engine.UI.Layout.Rect rect = bar.RectTransform.Rect;
        Assert.Equal(rect.XMin + (rect.Width * share), drawnRight, 1);
    }
}
