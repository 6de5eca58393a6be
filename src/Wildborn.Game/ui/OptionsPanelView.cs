using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The options window, pushed over the main menu or the pause panel: a tab per page (language, controls, graphics) and a close button.</summary>
/// <remarks>
/// The pages are components of their own (<see cref="OptionsPageView"/>) that this view adds to the page objects, as
/// the panel manager adds a panel's view to its layout. Back goes to the page first and otherwise closes the window;
/// closing gives the keys' focus back to the control that had it when the window opened.
/// </remarks>
public class OptionsPanelView : APanelViewBase, IBackKeyListener
{
    public Button? Language_BTN;
    public Button? Controls_BTN;
    public Button? Graphics_BTN;
    public Button? Close_BTN;
    public LanguagePageView? LanguagePage;
    public ControlsPageView? ControlsPage;
    public GraphicsPageView? GraphicsPage;

    private const float Highlighted = 1f;
    private const float Normal = 0.5f;

    private OptionsPageView? _shown;
    private GameObject? _opener;

    protected override void Awake()
    {
        Transform root = Transform;
        Language_BTN = PanelWidgets.Find<Button>(this, root, "Window/Tabs/Language_BTN");
        Controls_BTN = PanelWidgets.Find<Button>(this, root, "Window/Tabs/Controls_BTN");
        Graphics_BTN = PanelWidgets.Find<Button>(this, root, "Window/Tabs/Graphics_BTN");
        Close_BTN = PanelWidgets.Find<Button>(this, root, "Window/Close_BTN");
        LanguagePage = PanelWidgets.FindObject(this, root, "Window/Pages/LanguagePage")?.AddComponent<LanguagePageView>();
        ControlsPage = PanelWidgets.FindObject(this, root, "Window/Pages/ControlsPage")?.AddComponent<ControlsPageView>();
        GraphicsPage = PanelWidgets.FindObject(this, root, "Window/Pages/GraphicsPage")?.AddComponent<GraphicsPageView>();
    }

    protected override void Start()
    {
        if (Language_BTN != null) Language_BTN.onClick += () => TabClick(LanguagePage);
        if (Controls_BTN != null) Controls_BTN.onClick += () => TabClick(ControlsPage);
        if (Graphics_BTN != null) Graphics_BTN.onClick += () => TabClick(GraphicsPage);
        if (Close_BTN != null) Close_BTN.onClick += Close_BTNOnClick;
    }

    /// <summary>The page on show, or null before the window first opens.</summary>
    public OptionsPageView? ShownPage => _shown;

    public override void OnEnter()
    {
        base.OnEnter();
        _opener = Engine.UI.Focused;
        ShowPage(_shown ?? LanguagePage);
        Engine.UI.Focused = TabOf(_shown)?.GameObject;
    }

    void IBackKeyListener.OnBackKey()
    {
        if (_shown != null && _shown.OnBackKey())
            return;
        Close_BTNOnClick();
    }

    /// <summary>Closes the window; what it changed is already saved and in force.</summary>
    public void Close_BTNOnClick()
    {
        PlayerOnClickAudio();
        if (uiManager is { } ui && ui.IsPanelShow(UINameConst.OptionsPanelView))
            ui.PopPanel();
        if (_opener.IsAlive() && _opener!.ActiveInHierarchy)
            Engine.UI.Focused = _opener;
        _opener = null;
    }

    /// <summary>Shows <paramref name="page"/> alone, with its tab highlighted.</summary>
    public void ShowPage(OptionsPageView? page)
    {
        foreach (OptionsPageView? p in Pages)
        {
            if (p == null)
                continue;
            p.GameObject.SetActive(p == page);
            if (TabOf(p)?.GetComponent<UIImage>() is { } image)
                image.Color = image.Color.WithAlpha(p == page ? Highlighted : Normal);
        }
        _shown = page;
        page?.OnShown();
    }

    private void TabClick(OptionsPageView? page)
    {
        PlayerOnClickAudio();
        ShowPage(page);
    }

    private OptionsPageView?[] Pages => new OptionsPageView?[] { LanguagePage, ControlsPage, GraphicsPage };

    private Button? TabOf(OptionsPageView? page) =>
        page == null ? null : page == LanguagePage ? Language_BTN : page == ControlsPage ? Controls_BTN : page == GraphicsPage ? Graphics_BTN : null;
}
