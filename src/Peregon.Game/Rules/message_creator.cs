using Peregon.Engine;

namespace Peregon.Game.Rules;

/// <summary>
/// The two driver pop-ups of the run screen. The text message (kind symbol and one line) fades in,
/// stays while it is asked for and hides itself 10 s after the last request; the picture message
/// fades in and stays until a rule raises <see cref="hideMessageWithPic"/>.
/// </summary>
public class message_creator : Component
{
    private const float FullAlpha = 0.78f;
    private const float FadeRate = 0.7f;
    private const float StandBySeconds = 10f;

    private static readonly Color AllertColor = new Color32(255, 0, 0, 255);
    private static readonly Color InfoColor = new Color32(0, 160, 255, 255);
    private static readonly Color BonusColor = new Color32(0, 255, 33, 255);
    private static readonly Color FineColor = new Color32(255, 0, 0, 255);

    /// <summary>The text-message panel: background image on itself, kind symbol on child 0, text on child 1.</summary>
    public SceneObject? messageWithInfoObject;
    /// <summary>The picture-message panel: background image on itself, text on child 0, picture on child 1.</summary>
    public SceneObject? messageWithPictureObject;

    private Image? messageWithInfo;
    private Image? messageWithPicture;
    private Image? messagePicImage;
    private Label? infoText;
    private Label? infoMessageText;
    private Label? picMessageText;
    private bool showFirstMessage;
    private bool showSecondMessage;
    private bool startAutoHide;
    /// <summary>Asks the picture message to fade out; shared by every signal for the whole launch.</summary>
    public static bool hideMessageWithPic { get => GameStatics.Current.hideMessageWithPic; set => GameStatics.Current.hideMessageWithPic = value; }
    /// <summary>The picture message is up, from its request until it has faded out.</summary>
    public static bool currentSecMsgState { get => GameStatics.Current.currentSecMsgState; set => GameStatics.Current.currentSecMsgState = value; }
    private float standBy;

    public override void Start()
    {
        if (messageWithInfoObject is not null)
        {
            messageWithInfo = messageWithInfoObject.GetComponent<Image>();
            infoText = ChildComponent<Label>(messageWithInfoObject, 0);
            infoMessageText = ChildComponent<Label>(messageWithInfoObject, 1);
        }
        if (messageWithPictureObject is not null)
        {
            messageWithPicture = messageWithPictureObject.GetComponent<Image>();
            picMessageText = ChildComponent<Label>(messageWithPictureObject, 0);
            messagePicImage = ChildComponent<Image>(messageWithPictureObject, 1);
        }
    }

    private static T? ChildComponent<T>(SceneObject panel, int index) where T : class =>
        panel.Node.childCount > index ? panel.Node.GetChild(index).Object.GetComponent<T>() : null;

    /// <summary>
    /// Type 0 shows the text message with the kind "allert", "info", "bonus" or "fine" (any other kind keeps
    /// the previous symbol); type 1 shows the picture message; any other type does nothing.
    /// </summary>
    public void createMessage(string msgInformation, string msgText, int msgType)
    {
        if (msgType == 0)
        {
            switch (msgInformation)
            {
                case "allert": SetSymbol("!", AllertColor); break;
                case "info": SetSymbol("i", InfoColor); break;
                case "bonus": SetSymbol("C+", BonusColor); break;
                case "fine": SetSymbol("C-", FineColor); break;
            }
            if (infoMessageText is not null) infoMessageText.Text = msgText;
            startAutoHide = false;
            standBy = 0;
            showFirstMessage = true;
        }
        else if (msgType == 1)
        {
            if (picMessageText is not null) picMessageText.Text = msgText;
            showSecondMessage = true;
            currentSecMsgState = true;
            hideMessageWithPic = false;
        }
    }

    private void SetSymbol(string symbol, Color color)
    {
        if (infoText is null) return;
        infoText.Text = symbol;
        infoText.color = color;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;

        // Text message: fade in, stand by for 10 s, fade out.
        if (showFirstMessage)
        {
            if (messageWithInfoObject is not null && !messageWithInfoObject.ActiveInHierarchy) messageWithInfoObject.SetActive(true);
            if (messageWithInfo is not null)
            {
                if (messageWithInfo.color.a <= FullAlpha) Fade(messageWithInfo, infoText, infoMessageText, messageWithInfo.color.a + FadeRate * dt);
                if (messageWithInfo.color.a >= FullAlpha)
                {
                    startAutoHide = true;
                    showFirstMessage = false;
                    SetAlpha(infoText, 1f);
                    SetAlpha(infoMessageText, 1f);
                }
            }
        }

        if (startAutoHide) standBy += dt;

        if (standBy >= StandBySeconds)
        {
            startAutoHide = false;
            if (messageWithInfo is not null)
            {
                if (messageWithInfo.color.a >= 0) Fade(messageWithInfo, infoText, infoMessageText, messageWithInfo.color.a - FadeRate * dt);
                if (messageWithInfo.color.a <= 0)
                {
                    messageWithInfo.color = new Color(0, 0, 0, 0);
                    messageWithInfoObject?.SetActive(false);
                    SetAlpha(infoText, 0f);
                    SetAlpha(infoMessageText, 0f);
                    standBy = 0;
                }
            }
        }

        // Picture message: fade in and stay until it is asked to go.
        if (showSecondMessage)
        {
            if (messageWithPictureObject is not null && !messageWithPictureObject.ActiveInHierarchy) messageWithPictureObject.SetActive(true);
            if (messageWithPicture is not null)
            {
                if (messageWithPicture.color.a <= FullAlpha) Fade(messageWithPicture, picMessageText, messagePicImage, messageWithPicture.color.a + FadeRate * dt);
                if (messageWithPicture.color.a >= FullAlpha)
                {
                    SetAlpha(picMessageText, 1f);
                    SetAlpha(messagePicImage, 1f);
                }
            }
        }

        if (hideMessageWithPic)
        {
            showSecondMessage = false;
            if (messageWithPicture is not null)
            {
                if (messageWithPicture.color.a >= 0) Fade(messageWithPicture, picMessageText, messagePicImage, messageWithPicture.color.a - FadeRate * dt);
                if (messageWithPicture.color.a <= 0)
                {
                    SetAlpha(picMessageText, 0f);
                    SetAlpha(messagePicImage, 0f);
                    currentSecMsgState = false;
                    hideMessageWithPic = false;
                    messageWithPictureObject?.SetActive(false);
                }
            }
        }
    }

    /// <summary>The background turns black with the new alpha; the two other parts keep their colour and take that alpha.</summary>
    private static void Fade(Image background, Graphic? first, Graphic? second, float alpha)
    {
        background.color = new Color(0, 0, 0, alpha);
        SetAlpha(first, alpha);
        SetAlpha(second, alpha);
    }

    private static void SetAlpha(Graphic? g, float alpha)
    {
        if (g is not null) g.color = g.color.WithAlpha(alpha);
    }
}
