using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The options window's graphics page: a button per choice of each setting, the one in force highlighted.</summary>
/// <remarks>A choice applies at once: it is written into <see cref="GameSettings.Current"/> and announced, and the host applies and saves it.</remarks>
public class GraphicsPageView : OptionsPageView
{
    /// <summary>Each row's choice buttons, in the order of <see cref="GraphicsOptions.Rows"/>.</summary>
    public Button?[][] Choices = Array.Empty<Button?[]>();

    private const float Highlighted = 1f;
    private const float Normal = 0.5f;

    protected override void Awake()
    {
        GraphicsOptions.Row[] rows = GraphicsOptions.Rows;
        Choices = new Button?[rows.Length][];
        for (int i = 0; i < rows.Length; i++)
        {
            Choices[i] = new Button?[rows[i].Choices.Length];
            for (int c = 0; c < rows[i].Choices.Length; c++)
                Choices[i][c] = PanelWidgets.Find<Button>(this, Transform, $"{rows[i].Name}/Choice{c}");
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < Choices.Length; i++)
        {
            for (int c = 0; c < Choices[i].Length; c++)
            {
                int row = i, choice = c;
                if (Choices[i][c] is { } button)
                    button.onClick += () => Choose(row, choice);
            }
        }
        Refresh();
    }

    // A setting can change while the page is up (F11 toggles fullscreen).
    protected override void OnEnable() => GameSettings.Changed += OnSettingsChanged;

    protected override void OnDisable() => GameSettings.Changed -= OnSettingsChanged;

    public override void OnShown() => Refresh();

    /// <summary>Puts choice <paramref name="choice"/> of row <paramref name="row"/> in force.</summary>
    public void Choose(int row, int choice)
    {
        PlayClick();
        GraphicsOptions.Rows[row].Set(GameSettings.Current.Graphics, choice);
        GameSettings.NotifyChanged();
        Refresh();
    }

    private void OnSettingsChanged(GameSettings settings) => Refresh();

    private void Refresh()
    {
        GraphicsSettings graphics = GameSettings.Current.Graphics;
        for (int i = 0; i < Choices.Length; i++)
        {
            int chosen = GraphicsOptions.Rows[i].Get(graphics);
            for (int c = 0; c < Choices[i].Length; c++)
            {
                if (Choices[i][c]?.GetComponent<UIImage>() is { } image)
                    image.Color = image.Color.WithAlpha(c == chosen ? Highlighted : Normal);
            }
        }
    }
}
