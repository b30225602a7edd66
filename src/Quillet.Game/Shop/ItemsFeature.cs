using System.Collections;
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The main menu's panel that shows off the dice skins: its entries slide in one after another,
/// then an arrow points at the shop, and its own button leads there.
/// </summary>
public sealed class ItemsFeature : Component
{
    public const float EntryTime = 1f;
    public const float EntryGap = 0.15f;
    public const float ArrowDelay = 0.45f;
    public const float ArrowFadeTime = 0.5f;

    public Image? arrowImage;
    public List<SceneObject> items = [];
    public Button? featureShopButton;

    /// <summary>Closes the panel without going to the shop.</summary>
    public Button? closeButton;

    /// <summary>Canvas units per layout unit of the entries' slide, as the page list's cards.</summary>
    public float unitScale = 108f;

    /// <summary>While false the panel goes (it belongs to the menu's front, not to a submenu).</summary>
    public Func<bool>? visibleWhile;

    private readonly Dictionary<SceneObject, Vector3> places = [];

    public override void Update()
    {
        base.Update();
        if (visibleWhile != null && !visibleWhile())
        {
            Hide();
        }
    }

    /// <summary>Everything transparent, the panel hidden.</summary>
    public void Setup()
    {
        if (arrowImage != null)
        {
            arrowImage.Alpha = 0f;
        }

        foreach (SceneObject entry in items)
        {
            places[entry] = entry.Transform.LocalPosition;
            GroupOf(entry).Alpha = 0f;
        }

        if (closeButton != null)
        {
            closeButton.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(Hide);
        }

        SceneObject.SetActive(false);
    }

    /// <summary>Shows the panel: the entries fade and slide in 0.15 s apart, the arrow follows.</summary>
    public void ShowFeatures()
    {
        SceneObject.SetActive(true);
        StartTask(ShowEntries());
        if (arrowImage != null)
        {
            Image arrow = arrowImage;
            arrow.Alpha = 0f;
            Wait.ForSeconds(ArrowDelay, this, () => GraphicFades.FromTo(arrow, 0f, 1f, ArrowFadeTime));
        }
    }

    public void SetFeatureShopButtonListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (featureShopButton == null)
        {
            return;
        }

        featureShopButton.OnClick.RemoveAllListeners();
        featureShopButton.OnClick.AddListener(callback);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    private IEnumerator ShowEntries()
    {
        foreach (SceneObject entry in items)
        {
            CanvasGroup group = GroupOf(entry);
            Vector3 place = places.TryGetValue(entry, out Vector3 kept) ? kept : entry.Transform.LocalPosition;
            Vector3 start = place + (Vector3.UnitX * PageListItem.OffsetDist * unitScale);
            entry.Transform.LocalPosition = start;
            group.Alpha = 0f;
            Tweens.Float(0f, 1f, EntryTime, a => group.Alpha = a).SetOwner(entry);
            Tweens.Vector(start, place, EntryTime, p => entry.Transform.LocalPosition = p).SetOwner(entry);
            yield return new WaitForSeconds(EntryGap);
        }
    }

    private static CanvasGroup GroupOf(SceneObject entry) => entry.GetComponent<CanvasGroup>() ?? entry.AddComponent<CanvasGroup>();
}
