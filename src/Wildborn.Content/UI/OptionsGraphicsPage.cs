using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>The graphics page of the options window: a row per setting, its caption at the left and a button per choice ("Shadows/Choice1").</summary>
internal static class OptionsGraphicsPage
{
    private const float Pitch = 104, RowHeight = 88, CaptionWidth = 300, ChoiceWidth = 230, Gap = 14;

    /// <summary>Builds the page's widgets under <paramref name="page"/>, a stretched rect of <see cref="OptionsLayout.PageWidth"/> x <see cref="OptionsLayout.PageHeight"/>.</summary>
    public static void Build(GameObject page)
    {
        GraphicsOptions.Row[] rows = GraphicsOptions.Rows;
        for (int i = 0; i < rows.Length; i++)
        {
            GraphicsOptions.Row r = rows[i];
            GameObject row = Ui.Node(page, r.Name, Place.At(0, 0, 20, i * Pitch, OptionsLayout.PageWidth - 40, RowHeight));
            Ui.Label(row, "Caption", Place.At(0, 0.5f, 0, 0, CaptionWidth, RowHeight), r.Caption, 40, TextAlignment.MiddleLeft);
            for (int c = 0; c < r.Choices.Length; c++)
                Ui.TextButton(row, "Choice" + c, Place.At(0, 0.5f, CaptionWidth + c * (ChoiceWidth + Gap), 0, ChoiceWidth, RowHeight),
                    r.Choices[c], ButtonKind.Tab, 36);
            if (r.Name == "AntiAliasing")
            {
                float x = CaptionWidth + r.Choices.Length * (ChoiceWidth + Gap) + 10;
                Ui.Label(row, "Note", Place.At(0, 0.5f, x, 0, OptionsLayout.PageWidth - 40 - x, RowHeight), OptionsTexts.AntiAliasingNote, 32,
                    TextAlignment.MiddleLeft, UiLook.Muted);
            }
        }
    }
}
