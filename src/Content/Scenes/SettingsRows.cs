using System.Numerics;
using TofuRun.Engine;
using static TofuRun.Content.TitleArt;
using static TofuRun.Content.TitleMenuBuilder;

namespace TofuRun.Content;

/// <summary>
/// A glass plate of settings, one row under another: each row a name and a line of explanation on the
/// left and its control on the right. Rows are added top to bottom; <see cref="Finish"/> sizes the
/// plate round them. A new setting is one more call: <see cref="PictureRow"/> for a switch or a picture button,
/// <see cref="ButtonRow"/> for a plain one, <see cref="Row"/> to lay out a control of its own.
/// </summary>
public sealed class SettingsRows
{
    public const float PlateWidth = 1040f;
    public const float RowHeight = 100f;
    public const float ControlWidth = 400f, ControlHeight = 88f;
    public const float Margin = 50f;
    private const float HeadingHeight = 130f;

    private readonly GameObject _plate;
    private float _y;

    public SettingsRows(GameObject panel, string title)
    {
        _plate = Ui.Rect(panel, title + " Plate", Centre, new Vector2(0, -40), new Vector2(PlateWidth, 600));
        Ui.ShadowedText(_plate, title + " Heading", title, 64, Top, new Vector2(0, -70), new Vector2(900, 80), MenuArt.Cream);
        _y = HeadingHeight;
    }

    public GameObject Root => _plate;

    /// <summary>A row: its name, a line below it (null for none), and the row itself to put a control on.</summary>
    public GameObject Row(string name, string label, string? note, out UIText? noteText, float height = RowHeight)
    {
        var row = Ui.Rect(_plate, name + " Row", Top, new Vector2(0, -_y - height / 2), new Vector2(PlateWidth, height));
        float labelY = note != null ? 18f : 0f;
        Ui.Text(row, name + " Label", label, 34, Left, new Vector2(Margin + 270, labelY), new Vector2(540, 44), MenuArt.Cream, TextAlign.Left, bold: true);
        noteText = note != null
            ? Ui.Text(row, name + " Note", note, 22, Left, new Vector2(Margin + 270, labelY - 46), new Vector2(540, 56), MenuArt.Cream.WithAlpha(0.62f), TextAlign.Left)
            : null;
        _y += height;
        return row;
    }

    /// <summary>A row whose control is a button with a picture at its right end and a word at its left.</summary>
    public UIButton PictureRow(string name, string label, string? note, Action onClick, Vector2 pictureSize, out UIImage picture, out UIText word, out UIText? noteText, float height = RowHeight)
    {
        var row = Row(name, label, note, out noteText, height);
        var button = ControlButton(row, name, onClick);
        picture = Ui.Image(Ui.Rect(button.GameObject, name + " Picture", new Vector2(1f, 0.5f), new Vector2(-14 - pictureSize.X / 2, 0), pictureSize), null, Color.White);
        word = Ui.Text(button.GameObject, name + " Word", "", 30, Left, new Vector2(24 + 90, 0), new Vector2(180, 44), MenuArt.Cream, TextAlign.Left, bold: true);
        return button;
    }

    /// <summary>A row whose control is a plain button with a label.</summary>
    public UIButton ButtonRow(string name, string label, string? note, Action onClick, string buttonLabel)
    {
        var row = Row(name, label, note, out _);
        var button = ControlButton(row, name, onClick);
        var text = Ui.Fill(button.GameObject, name + " Label").AddComponent<UIText>();
        text.Text = buttonLabel;
        text.FontSize = 30;
        text.Bold = true;
        text.Color = MenuArt.Accent;
        return button;
    }

    /// <summary>A line across the plate for messages, below the rows.</summary>
    public UIText Message(string name)
    {
        var text = Ui.Text(_plate, name, "", 26, Top, new Vector2(0, -_y - 34), new Vector2(PlateWidth - 2 * Margin, 40), MenuArt.Accent);
        _y += 70;
        return text;
    }

    /// <summary>Sizes the plate round its rows and gives it its glass.</summary>
    public void Finish()
    {
        int height = (int)MathF.Ceiling(_y + 20);
        _plate.GetComponent<UIRect>()!.SizeDelta = new Vector2(PlateWidth, height);
        Ui.Image(_plate, PlateSprite(_plate.Host.Assets, TitleArt.Plate.Glass, (int)PlateWidth, height), Color.White);
    }

    /// <summary>Where a row's control sits: at the right of the row.</summary>
    public static Vector2 ControlAt => new(-Margin - ControlWidth / 2, 0);

    private static UIButton ControlButton(GameObject row, string name, Action onClick) =>
        PlateButton(row, name + " Button", new Vector2(1f, 0.5f), ControlAt, (int)ControlWidth, (int)ControlHeight, TitleArt.Plate.Glass, onClick, null, 30, MenuArt.Cream);
}
