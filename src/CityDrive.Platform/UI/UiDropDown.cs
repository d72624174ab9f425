using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// A choice of one option from a list: the caption shows the chosen option's text and picture; a
/// click opens the list (made from the inactive <see cref="Template"/>, one row per option, over
/// everything else on the canvas) and a row's click picks it. <see cref="onValueChanged"/> is raised
/// with the new index on each change.
/// </summary>
public sealed class UiDropDown : UiSelectable, IPointerClickReceiver
{
    private int value;
    [NotCloned] private SceneObject? openList;
    [NotCloned] private SceneObject? blocker;

    public SceneEvent<int> onValueChanged = new();

    /// <summary>
    /// Raised with the index each time an option is chosen from the list, the one already shown included
    /// (after <see cref="onValueChanged"/> when the choice changed the value).
    /// </summary>
    public SceneEvent<int> onChosen = new();

    public List<DropDownOption> Options { get; set; } = new();

    public UiText? CaptionLabel { get; set; }

    public UiImage? CaptionIcon { get; set; }

    /// <summary>The list's look, kept inactive: copied and filled when the list opens.</summary>
    public UiRect? Template { get; set; }

    /// <summary>The row text inside the template's row (the row is the text's nearest toggle, else its parent).</summary>
    public UiText? ItemLabel { get; set; }

    public UiImage? ItemIcon { get; set; }

    public bool IsExpanded => openList is { IsDestroyed: false };

    /// <summary>The open list's root, while it is open.</summary>
    public SceneObject? OpenList => IsExpanded ? openList : null;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueQuietly(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) return;
        value = v;
        RefreshCaption();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>Shows the chosen option in the caption (call after changing <see cref="Options"/>).</summary>
    public void RefreshCaption()
    {
        var option = Options.Count > 0 && value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionLabel != null) CaptionLabel.Text = option?.Text ?? "";
        if (CaptionIcon != null)
        {
            CaptionIcon.Sprite = option?.Image;
            CaptionIcon.Enabled = option?.Image != null;
        }
    }

    public void AddChoices(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropDownOption(t));
        RefreshCaption();
    }

    public void ClearChoices()
    {
        Options.Clear();
        value = 0;
        RefreshCaption();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshCaption();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    public void OnPointerClick(PointerData pointer)
    {
        if (pointer.Button != Input.MouseButton.Left) return;
        Submit();
    }

    public override void Submit()
    {
        if (!IsRunning || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public override void Navigate(int dx, int dy)
    {
        if (dy != 0) Value = value - dy;
    }

    /// <summary>Chooses an option as a click on its row does, and closes the list.</summary>
    public void Choose(int index)
    {
        Value = index;
        Hide();
        onChosen.Invoke(value);
    }

    internal void Pick(int index) => Choose(index);

    /// <summary>Opens the list over the rest of the canvas.</summary>
    public void Show()
    {
        if (IsExpanded || Template == null || Options.Count == 0 || !IsRunning) return;
        var root = RootCanvas();
        if (root == null) return;
        var rootTransform = root.Transform;

        var sheet = new SceneObject("DropDown Blocker");
        sheet.Transform.SetParent(rootTransform, keepWorldPose: false);
        sheet.Attach<UiRect>().Stretch();
        sheet.Attach<UiImage>().Color = Color.Clear;
        sheet.Attach<DropDownBlocker>().Owner = this;
        blocker = sheet;

        var template = Template;
        // Kept inactive, the template has missed the layout passes: bring it to the drop-down's size now.
        template.Sync();
        var size = template.Size;
        var list = SceneObject.Clone(template.SceneObject, template.Transform.Position, template.Transform.Rotation, rootTransform);
        list.Name = "DropDown List";
        var listRect = list.Get<UiRect>()!;
        listRect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        listRect.SizeOffset = size;
        listRect.Position = template.Transform.Position;
        openList = list;

        var row = FindRow(template);
        if (row != null && PathFrom(template.Transform, row.Transform, out var path))
        {
            var first = Follow(list.Transform, path);
            if (first != null) FillRows(first);
        }
        list.SetLive(true);
    }

    /// <summary>Closes the list, if it is open.</summary>
    public void Hide()
    {
        if (openList is { IsDestroyed: false }) openList.Destroy();
        if (blocker is { IsDestroyed: false }) blocker.Destroy();
        openList = null;
        blocker = null;
    }

    private void FillRows(Transform first)
    {
        var parent = first.Parent;
        for (var i = 0; i < Options.Count; i++)
        {
            var row = i == 0 ? first.SceneObject : SceneObject.Clone(first.SceneObject, first.Position, first.Rotation, parent);
            row.Name = "Item " + i;
            row.SetLive(true);
            var option = Options[i];
            var text = row.GetBelow<UiText>(includeInactive: true);
            if (text != null) text.Text = option.Text ?? "";
            var toggle = row.Get<UiToggle>();
            toggle?.SetOnQuietly(i == value);
            if (ItemIcon != null)
            {
                var image = FindImage(row, ItemIcon);
                if (image != null)
                {
                    image.Sprite = option.Image;
                    image.Enabled = option.Image != null;
                }
            }
            var item = row.Get<DropDownItem>() ?? row.Attach<DropDownItem>();
            item.Owner = this;
            item.Index = i;
        }
    }

    private static UiImage? FindImage(SceneObject row, UiImage templateImage)
    {
        var images = row.GetAllBelow<UiImage>(includeInactive: true);
        foreach (var image in images)
            if (image.Name == templateImage.Name) return image;
        return null;
    }

    private SceneObject? FindRow(UiRect template)
    {
        var text = ItemLabel;
        if (text == null) return null;
        var toggle = text.GetAbove<UiToggle>();
        var row = toggle != null && toggle.Transform.IsChildOf(template.Transform) ? toggle.SceneObject : text.Transform.Parent?.SceneObject;
        return row != null && row.Transform.IsChildOf(template.Transform) && row.Transform != template.Transform ? row : null;
    }

    private static bool PathFrom(Transform root, Transform target, out int[] path)
    {
        var depth = 0;
        for (var t = target; t != null && t != root; t = t.Parent) depth++;
        path = new int[depth];
        var i = depth - 1;
        for (var t = target; t != null && t != root; t = t.Parent) path[i--] = t.SiblingIndex;
        return i == -1;
    }

    private static Transform? Follow(Transform root, int[] path)
    {
        var t = root;
        foreach (var index in path)
        {
            if (index >= t.ChildCount) return null;
            t = t.GetChild(index);
        }
        return t;
    }

    private UiCanvas? RootCanvas()
    {
        UiCanvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.Get<UiCanvas>() is { IsDestroyed: false } c) found = c;
        return found;
    }
}
