using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Services;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>The settings row of the cloud save: its switch, and the account button ("Sign in", or the account's name once signed in).</summary>
public sealed class CloudSaveRow : SceneComponent
{
    public Toggle cloudSwitch = null!;
    public UILabel accountText = null!;

    private CloudSave? _listened;
    private bool _stale = true;

    /// <summary>A row anchored above the panel's bottom, clear of the key line under it.</summary>
    internal static CloudSaveRow Build(SceneObject panel, float bottom)
    {
        var row = UIFactory.Element(panel, "CloudSave", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, bottom), new Vector2(-80f, 110f));
        var bg = row.AddComponent<UIImage>();
        bg.Color = Palette.Row;
        bg.CornerRadius = 20f;
        UIFactory.Label(row, "Caption", LString.settings_cloud, Palette.BodyFontSize, bold: true, HorizontalAlign.Left,
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(165f, 0f), new Vector2(270f, 0f), LString.settings_cloud);
        var ui = row.AddComponent<CloudSaveRow>();
        ui.cloudSwitch = SettingsDialogLayout.Switch(row);
        ui.cloudSwitch.OnValueChanged.AddListener(ui.OnSwitch);
        var account = UIFactory.Button(row, "Account", ButtonStyle.Neutral, new Vector2(1f, 0.5f), new Vector2(-185f, 0f), new Vector2(330f, 90f),
            fontSize: Palette.SmallFontSize);
        account.OnClick.AddListener(ui.OnAccountClick);
        ui.accountText = account.Object.Find("Text")!.GetComponent<UILabel>()!;
        return ui;
    }

    protected override void OnEnable()
    {
        if (CloudSave.InsOrNull is { } cloud && !ReferenceEquals(cloud, _listened))
        {
            if (_listened is not null) _listened.Changed -= MarkStale;
            _listened = cloud;
            cloud.Changed += MarkStale;
        }
        // Shown in the next frame: the switch's own parts are made only as the dialog opens, after this row.
        _stale = true;
    }

    protected override void OnFrame()
    {
        if (!_stale) return;
        _stale = false;
        Show();
    }

    private void MarkStale() => _stale = true;

    protected override void OnDestroy()
    {
        if (_listened is not null) _listened.Changed -= MarkStale;
        _listened = null;
    }

    public void OnSwitch(bool on)
    {
        if (CloudSave.SwitchOn == on) return;
        if (CloudSave.InsOrNull is { } cloud) cloud.Switch(on); // only a scene with a platform host has a cloud save
        else CloudSave.SwitchOn = on;
    }

    /// <summary>The account screen: signing in (or as another account) starts the cloud save's comparison.</summary>
    public void OnAccountClick() => Client.InsOrNull?.Login?.Login(false, _ => MarkStale());

    private void Show()
    {
        cloudSwitch.IsOn = CloudSave.SwitchOn;
        var pass = NuvoPassLogin.For(Stage);
        bool signedIn = pass.Token.Length > 0 && pass.Username.Length > 0;
        accountText.Text = signedIn ? LocalizedUtil.ToLocalized(LString.settings_signed_in, pass.Username) : LocalizedUtil.ToLocalized(LString.settings_sign_in);
    }
}
