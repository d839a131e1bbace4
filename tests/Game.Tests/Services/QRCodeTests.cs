/*
 * Tests QR codes from the module grid to the dialogs that show them in TV mode. QRImage.Modules
 * gives the grid with its light border, QRImage.Draw turns it into picture parts, and QRCodeDialog
 * and NuvoPassUI display the result. The dialog tests load the menu scene on a HubStage first and
 * then switch Config.TVMode on, after which a web page has to open as a code instead of going to
 * the host.
 */
using Crusher.Engine.UI;
using Crusher.Framework.UI;
using Crusher.Game.Services;
using Crusher.Framework.UI.Stack;

namespace Crusher.Game.Tests.Services;

public sealed class QRCodeTests
{
    [Theory]
    // Seventeen bytes fit the smallest code only at the lowest error correction; eighteen need the next size.
    [InlineData("https://e.x/abcde", 21)]
    [InlineData("https://e.x/abcdef", 25)]
    public void Codes_use_low_error_correction_and_keep_a_light_quiet_zone(string text, int symbol)
    {
        var rows = QRImage.Modules(text);
        // Four light modules on each side add 8: a symbol of 21 gives 29 rows and one of 25 gives
        // 33.
        Assert.Equal(symbol + 8, rows.Length);
        Assert.All(rows, r => Assert.Equal(rows.Length, r.Length));
        // The symbol starts at index 4, so index 3 is the last light row or column before it. The
        // far sides are sampled only at their outer edge.
        for (int i = 0; i < rows.Length; i++)
            Assert.False(rows[0][i] || rows[3][i] || rows[^1][i] || rows[i][0] || rows[i][3] || rows[i][^1], $"quiet zone dark at {i}");
        // The finder pattern's dark ring at the top-left corner.
        for (int i = 4; i < 11; i++) Assert.True(rows[4][i] && rows[10][i] && rows[i][4] && rows[i][10]);
        // Just inside the dark ring lies a light gap; a solid dark block would pass the ring check
        // alone.
        Assert.False(rows[5][5]);
    }

    [Fact]
    public void The_picture_is_one_white_square_and_one_bar_per_run_of_dark_modules()
    {
        const string url = "https://example.com/ucenter/user/license.html";
        var picture = new UIVectorPicture();
        QRImage.Draw(picture, url);
        // Counts where runs begin: a dark module counts if it is first in its row or the one to
        // its left is light. A row of dark, dark, light, dark gives 2.
        int runs = QRImage.Modules(url).Sum(row => row.Where((dark, x) => dark && (x == 0 || !row[x - 1])).Count());
        Assert.Equal(1 + runs, picture.PartCount);
        // Drawing again must leave the same count, which shows that Draw replaces the earlier
        // parts instead of adding to them.
        QRImage.Draw(picture, url);
        Assert.Equal(1 + runs, picture.PartCount);
    }

    [Fact]
    public void In_tv_mode_a_web_page_becomes_a_qr_dialog_and_the_host_is_not_asked()
    {
        using var t = new HubStage();
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        var hub = Client.Ins;
        // The first page goes out before TV mode is on and makes the one host call. The count must
        // still be 1 after the second page.
        hub.Native!.OpenNativeView("https://example.com/a");
        Assert.Equal(1, t.Host.CountOf("openWebView"));
        Assert.Null(Dialog(t));

        hub.Config.TVMode = true;
        hub.Native.OpenNativeView("https://example.com/b");
        t.Frames(1);
        Assert.Equal(1, t.Host.CountOf("openWebView"));
        var dialog = Dialog(t)!;
        Assert.Equal("https://example.com/b", dialog.URL);
        Assert.True(dialog.imgQRCode.PartCount > 1);

        ModMenu.Ins.Back();
        t.Frames(1);
        Assert.Null(Dialog(t));
    }

    [Fact]
    public void In_tv_mode_the_reset_licence_and_user_centre_pages_are_qr_codes()
    {
        using var t = new HubStage();
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        Client.Ins.Config.TVMode = true;
        NuvoPassUI.Show("idle-crusher", _ => { });
        t.Frames(1);
        var ui = t.Stage.Find(UIRoot.Name)!.GetComponentInChildren<NuvoPassUI>()!;
        Assert.False(ui.goFindPassword.ActiveSelf);
        ui.DoFindPassword();
        Assert.True(ui.goFindPassword.ActiveSelf);
        Assert.False(ui.goLogin.ActiveSelf);
        Assert.True(ui.imgQRCode.PartCount > 1);
        // ShowLogin is the way back from the code page and has to hide it again.
        ui.ShowLogin();
        Assert.False(ui.goFindPassword.ActiveSelf);

        ui.DoUserAgreement();
        t.Frames(1);
        Assert.Equal(NuvoPassLogin.UserAgreement(), Dialog(t)!.URL);
        ModMenu.Ins.Back();
        t.Frames(1);

        NuvoPassLogin.Ins.OpenUserCenter();
        t.Frames(1);
        Assert.Equal(NuvoPassLogin.Ins.UserCenterUrl(), Dialog(t)!.URL);
        // %7B is an escaped opening brace, so the data travels in the address percent-encoded.
        Assert.Contains("?data=%7B", Dialog(t)!.URL);
    }

    /// <summary>
    /// Gives null for a stage without a UI root as well as for a root without the dialog, so it can
    /// be used to check that the dialog is closed.
    /// </summary>
    private static QRCodeDialog? Dialog(HubStage t) => t.Stage.Find(UIRoot.Name)?.GetComponentInChildren<QRCodeDialog>();
}
