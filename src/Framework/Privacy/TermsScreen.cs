using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Engine.UI;
using Zarn.UI;

namespace Zarn.Privacy;

/// <summary>The terms of service in a scrolling panel over everything; their text ships with the game ("Zarn/TermsOfService").</summary>
public sealed class TermsScreen : UiCanvas
{
    public const string Title = "Terms of Service";
    public const string CloseLabel = "Close";
    public const string CloseButtonName = "TermsClose";
    public const string TextPath = "Zarn/TermsOfService";

    // Settings
    public GameObject? screenObject;
    public Text? textBody;
    public Button? closeButton;

    // State
    private Action? afterClose;

    public bool IsShown => screenObject is { ActiveSelf: true };

    protected override void Awake()
    {
        if (screenObject != null) ModalInput.Register(screenObject);
        closeButton?.OnClick.AddListener(Close);
    }

    protected override void Update()
    {
        if (IsShown && Input.BackPressed) Close();
    }

    /// <summary>Shows the terms, the address under them; <paramref name="onClosed"/> runs once they are closed.</summary>
    public static void Show(string address, Action? onClosed)
    {
        var screen = UiController.GetUiCanvas<TermsScreen>();
        string text = Resources.Load<TextAsset>(TextPath)?.Text.TrimEnd() ?? "";
        if (text.Length == 0) Log.Error($"No terms of service text found at {TextPath}.");
        if (screen.textBody != null) screen.textBody.Value = address.Length > 0 ? text + "\n\n" + address : text;
        screen.afterClose = onClosed;
        screen.screenObject?.SetActive(true);
    }

    public void Close()
    {
        if (!IsShown) return;
        screenObject?.SetActive(false);
        var then = afterClose;
        afterClose = null;
        then?.Invoke();
    }
}
