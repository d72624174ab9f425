using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>The caret and the selection of a text field, drawn over the field's text rectangle.</summary>
internal sealed class UiTextCaret : UiShape
{
    [NotCloned] internal UiTextField? Field;
    [NotCloned] private int builtRevision = -1;

    protected override bool NeedsRebuild() => Field != null && Field.Revision != builtRevision;

    protected override void Build(UiMesh mesh, RectArea area)
    {
        var field = Field;
        builtRevision = field?.Revision ?? -1;
        var text = field?.TextLabel;
        if (field == null || text == null || !field.IsFocused) return;
        var start = Math.Min(field.SelectionAnchor, field.CursorIndex);
        var end = Math.Max(field.SelectionAnchor, field.CursorIndex);
        if (start != end)
        {
            var color = UiMesh.Pack(field.HighlightColor);
            for (var i = start; i < end; i++)
            {
                if (!text.GetCaret(i, out var a, out var h) || !text.GetCaret(i + 1, out var b, out _)) continue;
                // Characters on one line make a band; a break between lines ends the band at the line's end.
                if (MathF.Abs(a.Y - b.Y) > 0.01f) continue;
                mesh.AddQuad(a, new Vector2(b.X, a.Y + h), Vector2.Zero, Vector2.One, color);
            }
        }
        if (!field.CaretVisible) return;
        if (!text.GetCaret(field.CursorIndex, out var bottom, out var height)) return;
        var w = field.CursorWidth;
        var x = MathF.Round(bottom.X * 2f) * 0.5f;
        mesh.AddQuad(new Vector2(x, bottom.Y + height * 0.1f), new Vector2(x + w, bottom.Y + height * 0.9f), Vector2.Zero, Vector2.One, UiMesh.Pack(field.CursorColor));
    }
}
