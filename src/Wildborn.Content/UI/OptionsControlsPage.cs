using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// The controls page of the options window: a row an action in two columns ("Rows/&lt;action&gt;" with its "Name",
/// "Key_BTN" and "Pad_BTN"), a status line, the hold-or-toggle buttons of eating and drinking and the reset; and over
/// it all, hidden, "Capture": the modal plate that waits for the new key.
/// </summary>
internal static class OptionsControlsPage
{
    /// <summary>The actions of the left column; the rest go in the right one.</summary>
    public const int LeftRows = 6;

    private const float ColumnWidth = 690, RowTop = 60, RowPitch = 82, RowHeight = 72;
    private const float NameWidth = 220, CellWidth = 200, CellGap = 10;

    /// <summary>Builds the page's widgets under <paramref name="page"/>, a stretched rect of <see cref="OptionsLayout.PageWidth"/> x <see cref="OptionsLayout.PageHeight"/>.</summary>
    public static void Build(GameObject page)
    {
        for (int column = 0; column < 2; column++)
        {
            float x = column * ColumnWidth;
            GameObject header = Ui.Node(page, column == 0 ? "Header" : "Header2", Place.At(0, 0, x, 0, ColumnWidth, 50));
            Ui.Label(header, "Action", Place.At(0, 0, 0, 0, NameWidth, 50), TextKey.ControlsActionHeader, 32, TextAlignment.MiddleLeft, UiLook.Muted);
            Ui.Label(header, "Keyboard", Place.At(0, 0, NameWidth + CellGap, 0, CellWidth, 50), TextKey.ControlsKeyboardHeader, 32, color: UiLook.Muted);
            Ui.Label(header, "Pad", Place.At(0, 0, NameWidth + CellWidth + 2 * CellGap, 0, CellWidth, 50), TextKey.ControlsPadHeader, 32, color: UiLook.Muted);
        }

        GameObject rows = Ui.Node(page, "Rows", Place.Stretch);
        PlayerAction[] actions = Enum.GetValues<PlayerAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            PlayerAction action = actions[i];
            int column = i < LeftRows ? 0 : 1, line = i < LeftRows ? i : i - LeftRows;
            GameObject row = Ui.Node(rows, action.ToString(), Place.At(0, 0, column * ColumnWidth, RowTop + line * RowPitch, ColumnWidth, RowHeight));
            Ui.Label(row, "Name", Place.At(0, 0, 0, 0, NameWidth, RowHeight), ControlsTexts.ActionName(action), 40, TextAlignment.MiddleLeft);
            // Captions are the default keys; the view writes the bound ones when the page shows.
            (Key key, GamepadButton? pad) = ControlSettings.Default(action);
            Ui.TextButton(row, "Key_BTN", Place.At(0, 0, NameWidth + CellGap, 0, CellWidth, RowHeight), ControlNames.Of(key), ButtonKind.Secondary, 36, plain: true);
            Place padCell = Place.At(0, 0, NameWidth + CellWidth + 2 * CellGap, 0, CellWidth, RowHeight);
            if (pad is { } p)
                Ui.TextButton(row, "Pad_BTN", padCell, ControlNames.Of(p), ButtonKind.Secondary, 36, plain: true);
            else
                Ui.TextButton(row, "Pad_BTN", padCell, TextKey.ControlsLeftStick, ButtonKind.Secondary, 36);
        }

        float bottom = RowTop + LeftRows * RowPitch;
        Ui.Label(page, "Status", Place.At(0, 0, 0, bottom, OptionsLayout.PageWidth, 56), TextKey.ControlsIdle, 34, color: UiLook.Muted);
        Ui.TextButton(page, "EatMode_BTN", Place.At(0, 1, 0, 0, 500, 96), TextKey.ControlsEatHold, ButtonKind.Secondary, 36);
        Ui.TextButton(page, "DrinkMode_BTN", Place.At(0, 1, 520, 0, 500, 96), TextKey.ControlsDrinkHold, ButtonKind.Secondary, 36);
        Ui.TextButton(page, "Reset_BTN", Place.At(1, 1, 0, 0, 300, 96), TextKey.ControlsReset, ButtonKind.Danger, 40);

        // Waiting for the new key: a modal plate, so that the key pressed reaches no button, tab or focus move.
        GameObject capture = Ui.Node(page, "Capture", Place.Stretch);
        capture.SetActive(false);
        Ui.ModalPage(capture);
        UIImage plate = capture.AddComponent<UIImage>();
        plate.Sprite = UiLook.Rounded(OptionsLayout.PageWidth, OptionsLayout.PageHeight, 24, new Color(0.03f, 0.05f, 0.04f, 0.92f));
        plate.RaycastTarget = true;
        Ui.Label(capture, "Prompt", Place.Center(0, -110, 1200, 80), TextKey.ControlsCaptureKey, 52, color: UiLook.Amber);
        Ui.Label(capture, "Hint", Place.Center(0, -20, 1200, 50), TextKey.ControlsCaptureCancelHint, 36, color: UiLook.Muted);
        Ui.TextButton(capture, "Cancel_BTN", Place.Center(0, 110, 300, 100), TextKey.ControlsCancel, ButtonKind.Secondary, 40);
    }
}
