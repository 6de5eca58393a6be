using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The hint panel, pushed when an upgrade is already at its cap; its text comes by "SetHitMessage" right after the push.</summary>
/// <remarks>Back on this panel is its confirm button.</remarks>
public class HintPanelView : APanelViewBase, IBackKeyListener
{
    public Text? HitText;
    public Button? Enter_BTN;

    private bool _reportedBody;

    /// <summary>The message names, in a new list each time.</summary>
    public List<string> MessageList => new() { HintPanelViewNotiConst.SetHitMessage };

    protected override void Awake()
    {
        RemoveMessage(this, MessageList);
        RegisterMessage(this, MessageList);
        HitText = PanelWidgets.Find<Text>(this, Transform, "BG/HitText");
        Enter_BTN = PanelWidgets.Find<Button>(this, Transform, "BG/Enter_BTN");
    }

    protected override void Start()
    {
        if (Enter_BTN != null) Enter_BTN.onClick += Enter_BTNOnClick;
    }

    void IBackKeyListener.OnBackKey() => Enter_BTNOnClick();

    protected override void OnDestroy()
    {
        RemoveMessage(this, MessageList);
    }

    public override void OnMessage(IMessage message)
    {
        if (message.Name != HintPanelViewNotiConst.SetHitMessage)
            return;
        switch (message.Body)
        {
            case null:
                SetHitMessage("");
                break;
            case string text:
                SetHitMessage(text);
                break;
            default:
                if (!_reportedBody)
                {
                    _reportedBody = true;
                    Log.Warning($"HintPanelView: a hint of type {message.Body.GetType().Name} is not a text; the hint stays as it is.");
                }
                break;
        }
    }

    public void SetHitMessage(string message)
    {
        // A hint from the tables follows a change of language like any label; any other stays as sent.
        if (HitText != null)
            LocalizedText.ShowText(HitText, message);
    }

    public void Enter_BTNOnClick()
    {
        PlayerOnClickAudio();
        uiManager?.PopPanel();
    }
}
