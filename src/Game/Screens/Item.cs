using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>One row of an upgrade list: title, picture, current effect and the upgrade button with its price.</summary>
public sealed class Item : SceneComponent
{
    public UILabel title = null!;
    /// <summary>The row picture (vehicle rows only): holds the question mark and the vehicle drawing.</summary>
    public SceneObject? icon;
    public UILabel explain = null!;
    public UIImage buttonImage = null!;
    /// <summary>The small icon on the button: holds the lock and the upgrade arrow.</summary>
    public SceneObject buttonIcon = null!;
    public UILabel buttonText = null!;
    public Button button = null!;
    /// <summary>The "Lv N" badge and the bar of the levels reached (its right anchor is the share).</summary>
    public UILabel? level;
    public SceneObject? levelBadge;
    public UIRect? progress;
    public SceneObject? progressTrack;

    public const string LockIcon = "img_lock";
    public const string UpgradeIcon = "img_upgrade";
    public const string UnknownIcon = "img_what";

    private string _buttonIconName = "";
    private string _iconName = "";

    private int _offer = -1;
    private int _shownLevel = -1;
    private int _shownMax = -1;

    public string ButtonIconName => _buttonIconName;

    /// <summary>
    /// Offers the next level or not: an affordable one on a green button; one the money does not cover yet (the
    /// rule wants strictly more money than the price) on a dark button with a green rim and the price in grey, so
    /// it reads as "not yet" rather than broken.
    /// </summary>
    public void SetOffer(bool affordable)
    {
        button.Interactable = affordable;
        int offer = affordable ? 1 : 0;
        if (_offer == offer) return;
        _offer = offer;
        button.DisabledTint = Rgba.White;
        button.GreyWhenDisabled = false;
        buttonImage.Color = affordable ? Palette.Buy : Palette.Row;
        buttonImage.OutlineColor = affordable ? Palette.Outline : Palette.Buy.Darker(0.8f);
        buttonText.Color = affordable ? Palette.Text : Palette.SubText.Darker(0.85f);
    }
    public string IconName => _iconName;

    /// <summary>Shows the named child of the button icon ("img_lock" or "img_upgrade").</summary>
    public void SetButtonIcon(string name)
    {
        if (_buttonIconName == name) return;
        _buttonIconName = name;
        ShowOnly(buttonIcon, name);
    }

    /// <summary>Shows "Lv N" and the share of the levels reached; nothing while the row is still locked (level 0).</summary>
    public void SetLevel(int value, int max)
    {
        if (level is null || progress is null || (value == _shownLevel && max == _shownMax)) return;
        _shownLevel = value;
        _shownMax = max;
        bool owned = value > 0;
        levelBadge?.SetActive(owned);
        progressTrack?.SetActive(owned);
        if (!owned) return;
        level.Text = "Lv " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        progress.AnchorMax = new Vector2(max > 0 ? Math.Clamp(value / (float)max, 0f, 1f) : 1f, 1f);
    }

    /// <summary>Shows the named child of the row picture at the given scale.</summary>
    public void SetIcon(string name, float scale)
    {
        if (icon is null || _iconName == name) return;
        _iconName = name;
        ShowOnly(icon, name);
        icon.LocalScale = new Vector2(scale);
    }

    private static void ShowOnly(SceneObject holder, string name)
    {
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            child.SetActive(child.Name == name);
        }
    }
}
