using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// A playlist: a plate holding a scroll view of one row per soundtrack track, dragged freely and springing
/// back 4 seconds after the last drag; a row chosen plays its track. Used on the music player's bar and
/// on the music screen.
/// </summary>
public static class PlaylistBuilder
{
    public const string ViewSuffix = " View", ContentSuffix = " Content", RowInfix = " Row ";

    public static string RowName(string playlist, int row) => playlist + RowInfix + (row + 1);

    private static float RowY(int row, float rowHeight) => -row * rowHeight - rowHeight / 2;

    public static PlaylistPanel Build(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float rowHeight, float fontSize)
    {
        var root = Ui.Rect(parent, name, anchor, position, size);
        Ui.Image(root, parent.Host.Assets.Load<Sprite>(MenuArt.PanelPath), MenuArt.Ink.WithAlpha(0.82f));

        var view = Ui.Rect(root, name + ViewSuffix, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(12, 12));
        view.AddComponent<UIMask>();
        var content = Ui.Rect(view, name + ContentSuffix, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X - 12, Soundtrack.Count * rowHeight), new Vector2(0.5f, 1f));
        var scroll = view.AddComponent<UIScrollView>(s =>
        {
            s.Content = content.GetComponent<UIRect>();
            // Free until the panel's first spring-back turns it elastic.
            s.MovementType = ScrollMovement.Unrestricted;
            s.ScrollSensitivity = rowHeight;
        });
        view.AddComponent<ElasticizeScrollPanel>(e => e.MusicPlayer = scroll);

        var panel = root.AddComponent<PlaylistPanel>();
        for (int i = 0; i < Soundtrack.Count; i++)
        {
            var row = Ui.Rect(content, RowName(name, i), new Vector2(0.5f, 1f), new Vector2(0, RowY(i, rowHeight)), new Vector2(size.X - 24, rowHeight - 4));
            Ui.Image(row, null, panel.RowColor);
            panel.Rows.Add(row.AddComponent<UIButton>());
        }
        // The titles over the rows, after them all, so the rows and the titles each draw in one go.
        for (int i = 0; i < Soundtrack.Count; i++)
        {
            var label = Ui.Text(content, RowName(name, i) + " Label", "", fontSize, new Vector2(0.5f, 1f), new Vector2(0, RowY(i, rowHeight)), new Vector2(size.X - 48, rowHeight - 4), Color.White, TextAlign.Left, bold: true);
            panel.Labels.Add(label);
        }
        return panel;
    }
}
