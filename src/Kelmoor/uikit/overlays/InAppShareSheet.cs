using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>
/// The share sheet where the platform has none: a sheet that slides up over the app with the subject, text and
/// link, and offers to copy the text, copy the link or write an e-mail. It reports the outcome once.
/// </summary>
public sealed class InAppShareSheet : IShareSheet
{
    public const string CopyTextTarget = "Copy text";
    public const string CopyLinkTarget = "Copy link";
    public const string EmailTarget = "E-mail";
    public const int SortOrder = 20000;

    private ShareSheetView? _open;

    public bool IsOpen => _open != null && !_open.IsDestroyed;

    /// <summary>The request on show, while open.</summary>
    public ShareRequest? Current => IsOpen ? _open!.Request : null;

    public void Open(ShareRequest request, ShareResultCallback onResult)
    {
        if (IsOpen) _open!.Finish(ShareResult.NotShared, "");
        _open = ShareSheetView.Build(request, onResult);
    }
}

/// <summary>The open sheet: its nodes, its slide, and the one report of how it ended.</summary>
public sealed class ShareSheetView : Component
{
    private const float SlideTime = 0.5f;

    private ShareResultCallback? _onResult;
    private Node _sheet = null!;
    private Image _dim = null!;
    private bool _finished;

    public ShareRequest Request { get; private set; } = new();

    internal static ShareSheetView Build(ShareRequest request, ShareResultCallback onResult)
    {
        ShareSheetView view;
        using (Runtime.Current.DeferAwake())
        {
            var root = Ui.CanvasRoot("ShareSheet", null, InAppShareSheet.SortOrder);
            view = root.AddComponent<ShareSheetView>();
            view.Request = request;
            view._onResult = onResult;

            var dim = new Node("Dim", root).Stretch();
            view._dim = Ui.Fill(dim, Theme.Dim with { A = 0 });
            dim.AddComponent(new Button { Transition = SelectionTransition.None }).OnClick.AddListener(view.Cancel);

            var sheet = Ui.BottomBand(root, "Sheet", 0, 900);
            Ui.Card(sheet);
            // Touches on the sheet itself stay on it.
            sheet.AddComponent(new Button { Transition = SelectionTransition.None });
            view._sheet = sheet;
            view.Fill(sheet, request);
        }
        return view;
    }

    private void Fill(Node sheet, ShareRequest r)
    {
        var stack = sheet.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, 36, Theme.ScreenPadding + Theme.CardRadius),
            Spacing = Theme.GapSmall,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        _ = stack;
        sheet.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });

        // The handle's row is a finger high, so it can be caught and the sheet dragged down and away.
        var grabberRow = new Node("Grabber", sheet);
        grabberRow.AddComponent(new LayoutElement { PreferredHeight = 60 });
        Ui.Fill(grabberRow, Color.Clear);
        grabberRow.AddComponent(new SheetGrab { View = this });
        var grabber = new Node("Bar", grabberRow).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 12));
        Ui.Fill(grabber, Theme.Divider, 6, raycast: false);

        Ui.LocalisedLabel(sheet, "Heading", "Share", TextType.TITLE_2_50, Theme.TextColor);
        var subject = Ui.Label(sheet, "Subject", r.Subject, TextType.CAPTION_34, Theme.TextSecondary);
        subject.MaxLines = 1;
        if (r.Title.Length > 0)
        {
            var title = Ui.Label(sheet, "Title", r.Title, TextType.TITLE_2_50, Theme.TextColor, size: 44);
            title.MaxLines = 2;
        }
        var text = Ui.Label(sheet, "Text", r.Text, TextType.LONG_DESCRIPTION, Theme.TextColor);
        text.MaxLines = 6;
        text.RichText = false;
        if (r.Url.Length > 0)
        {
            var link = Ui.Label(sheet, "Link", r.Url, TextType.SHORT_DESCRIPTION, Theme.Accent);
            link.MaxLines = 1;
            link.RichText = false;
        }

        var actions = new Node("Actions", sheet);
        actions.AddComponent(new LayoutElement { PreferredHeight = 250 });
        Action(actions, 0, "CopyText", IconKind.Copy, "Copy_Text", true, () => Copy(TextWithLink(r), InAppShareSheet.CopyTextTarget, "CopyText"));
        Action(actions, 1, "CopyLink", IconKind.Link, "Copy_Link", r.Url.Length > 0, () => Copy(r.Url, InAppShareSheet.CopyLinkTarget, "CopyLink"));
        Action(actions, 2, "Email", IconKind.Mail, "Email", true, Email);

        var cancelRow = new Node("CancelRow", sheet);
        cancelRow.AddComponent(new LayoutElement { PreferredHeight = Theme.ButtonHeight });
        var cancel = new Node("Cancel", cancelRow).Stretch();
        Ui.PillButton(cancel, "Cancel", false, Cancel);
    }

    private static void Action(Node row, int index, string name, IconKind icon, string key, bool enabled, System.Action onClick)
    {
        var cell = new Node(name, row);
        cell.AnchorMin = new Vector2(index / 3f, 0);
        cell.AnchorMax = new Vector2((index + 1) / 3f, 1);
        cell.OffsetMin = Vector2.Zero;
        cell.OffsetMax = Vector2.Zero;
        var button = Ui.IconButton(cell, "Button", icon, Theme.Primary, onClick, Theme.Primary with { A = 0.1f }, 150);
        button.Node.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        button.Interactable = enabled;
        var label = Ui.LocalisedLabel(cell, "Label", key, TextType.CAPTION_34, enabled ? Theme.TextColor : Theme.TextSecondary, TextAnchor.UpperCenter);
        label.Node.AnchorMin = new Vector2(0, 0);
        label.Node.AnchorMax = new Vector2(1, 0);
        label.Node.Pivot = new Vector2(0.5f, 0);
        label.Node.OffsetMin = new Vector2(0, 0);
        label.Node.OffsetMax = new Vector2(0, 80);
        label.MaxLines = 2;
        // A tap on the label does what a tap on its button does.
        if (enabled)
        {
            label.RaycastTarget = true;
            label.Node.AddComponent(new Button { Transition = SelectionTransition.None }).OnClick.AddListener(onClick);
        }
    }

    protected override void Start() => StartRoutine(SlideIn());

    private System.Collections.IEnumerator SlideIn()
    {
        // The sheet's height is known after the first layout; until then it waits below the screen.
        _sheet.AnchoredPosition = new Vector2(0, -4000);
        yield return null;
        if (_finished) yield break;
        float h = _sheet.Rect.Height;
        _sheet.AnchoredPosition = new Vector2(0, -h);
        _sheet.TweenAnchoredPositionY(0, SlideTime).SetEase(Ease.OutExpo);
        _dim.TweenColor(Theme.Dim, SlideTime).SetEase(Ease.OutExpo);
    }

    protected override void Update()
    {
        // The sheet is over everything: its back press is not the menu's nor the screen's.
        if (!_finished && Input.GetKeyDown(Key.Escape))
        {
            Input.UseKeyDown(Key.Escape);
            Cancel();
        }
    }

    public void Cancel() => Finish(ShareResult.NotShared, "");

    private void Copy(string value, string target, string buttonName)
    {
        if (_finished) return;
        Clipboard.Current.SetText(value);
        var label = _sheet.FindDeep(buttonName)?.Find("Label")?.GetComponent<Text>();
        if (label != null)
        {
            label.Node.GetComponent<LocalizeStringEvent>()?.Destroy();
            label.Content = Localization.GetLocalizedString(UITextTables.TableName, "Copied");
        }
        Finish(ShareResult.Shared, target, 0.6f);
    }

    /// <summary>The text with the link after it, unless the text holds the link already: what a recipient needs to follow it.</summary>
    public static string TextWithLink(ShareRequest r)
    {
        if (r.Url.Length == 0 || r.Text.Contains(r.Url, StringComparison.Ordinal)) return r.Text;
        return r.Text + (r.Text.Length > 0 ? "\n\n" : "") + r.Url;
    }

    private void Email() => _ = EmailAsync();

    private bool _mailing;

    private async Task EmailAsync()
    {
        if (_finished || _mailing) return;
        _mailing = true;
        var subject = Request.Title.Length > 0 ? Request.Subject + ": " + Request.Title : Request.Subject;
        // The opener's answer, not its start: xdg-open that finds no mail program ends with an error code.
        bool opened = await Links.Handler.OpenURLAsync(LinkAddress.MailTo("", subject, TextWithLink(Request)));
        _mailing = false;
        if (IsDestroyed || _finished) return;
        Finish(opened ? ShareResult.Shared : ShareResult.NotShared, InAppShareSheet.EmailTarget);
        // The failure is in the log already; the visitor is told too, or the tap would seem to do nothing.
        if (!opened) ShowEmailFailed();
    }

    private static void ShowEmailFailed()
    {
        var title = Localization.GetLocalizedString(UITextTables.TableName, "Email_Failed_Title");
        var message = Localization.GetLocalizedString(UITextTables.TableName, "Email_Failed");
        var controller = UIController.instance;
        if (controller == null || controller.IsDestroyed)
        {
            Log.Error(title + ": " + message);
            return;
        }
        try
        {
            controller.ShowPopupMsg(title, message);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
        }
    }

    // ---- dragging the sheet down by its handle ----

    internal void Drag(float dy)
    {
        if (_finished) return;
        _sheet.KillTweens();
        _dim.KillTweens();
        float h = _sheet.Rect.Height;
        float y = Math.Clamp(_sheet.AnchoredPosition.Y + dy, -h, 0);
        _sheet.AnchoredPosition = _sheet.AnchoredPosition with { Y = y };
        _dim.Color = Theme.Dim with { A = Theme.Dim.A * (h > 0 ? 1 + y / h : 1) };
    }

    /// <summary>Let go: a quarter of the way down (or a flick down) closes the sheet, less springs it back.</summary>
    internal void Release(float lastDy)
    {
        if (_finished) return;
        float h = _sheet.Rect.Height;
        if (_sheet.AnchoredPosition.Y < -h * 0.25f || lastDy < -40)
        {
            Cancel();
            return;
        }
        _sheet.TweenAnchoredPositionY(0, SlideTime * 0.6f).SetEase(Ease.OutExpo);
        _dim.TweenColor(Theme.Dim, SlideTime * 0.6f).SetEase(Ease.OutExpo);
    }

    /// <summary>Reports the outcome once, then slides the sheet away (after a short pause, so a confirmation can be read).</summary>
    internal void Finish(ShareResult result, string target, float pause = 0f)
    {
        if (_finished) return;
        _finished = true;
        try { _onResult?.Invoke(result, target); }
        catch (Exception e) { Log.Exception(e); }
        float h = _sheet.Rect.Height;
        _sheet.TweenAnchoredPositionY(-h, SlideTime).SetEase(Ease.OutExpo).SetDelay(pause).OnComplete(() =>
        {
            if (!Node.IsDestroyed) Node.Destroy();
        });
        _dim.TweenColor(Theme.Dim with { A = 0 }, SlideTime).SetEase(Ease.OutExpo).SetDelay(pause);
        // The dim stops taking touches at once; the app is usable while the sheet leaves.
        var tester = Node.GetComponent<HitTester>();
        if (tester != null) tester.Enabled = false;
    }
}

/// <summary>The sheet's handle: a drag moves the sheet down with the finger.</summary>
internal sealed class SheetGrab : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ShareSheetView View = null!;
    private float _lastDy;

    public void OnBeginDrag(PointerEventData e) => _lastDy = 0;

    public void OnDrag(PointerEventData e)
    {
        _lastDy = e.CanvasDelta.Y;
        View.Drag(e.CanvasDelta.Y);
    }

    public void OnEndDrag(PointerEventData e) => View.Release(_lastDy);
}
