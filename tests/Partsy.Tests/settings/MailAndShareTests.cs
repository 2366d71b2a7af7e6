/*
 * Checks what the game hands to the outside as text, links and pictures: the feedback mail with
 * its mailto encoding, and the share request with its optional PNG. Mail tests set the localized
 * texts or product name first, then read the built body or the recorded link. Share tests give
 * NativeShare a texture and read the recorded sheet, waiting with TickUntilShared where a picture
 * is encoded off the main thread. The last two cover the share window and the storage permission.
 */
using Partsy.Core;
using Partsy.Engine.Localization;
using Partsy.Engine.Net;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Platform;

namespace Partsy.Tests.Settings;

public class MailAndShareTests : SettingsFixture
{
    [Fact]
    public void The_body_keeps_braces_of_the_localized_texts_as_they_are()
    {
        // Passed through string.Format as part of a format, these braces would throw or be
        // replaced, so they show that the texts are inserted literally.
        Localization.SetTable("en", new() { ["dontRemove"] = "Keep {0} and {", ["enterMessage"] = "}{1}{{" });
        var body = Mail.Message(42);
        string rule = new('-', 39);
        Assert.StartsWith("\n" + rule + "\nKeep {0} and {\nappName:", body);
        Assert.Contains("\nBundleVersion:42\n", body);
        // The entry text is followed by a colon and a line break, which is why }{1}{{ ends in a
        // colon here.
        Assert.EndsWith("\n" + rule + "\n}{1}{{:\n", body);
        Assert.Contains("\nMemorySize:" + SystemInfo.SystemMemorySize + "\n", body);
    }

    [Theory]
    [InlineData("en", "Partsy feedback", "Write your message here:\n")]
    [InlineData("ru", "Отзыв о Partsy", "Напишите ваше сообщение здесь:\n")]
    public void The_mail_names_the_game_and_reads_cleanly_in_both_languages(string lang, string subject, string ending)
    {
        // Product name and language are set before anything is read, because the subject and the
        // appName line depend on them.
        Engine.Platform.Product.Set("partsy", "Partsy");
        SystemInfo.ApplicationIdentifier = "com.partsy.game";
        Localization.Load(Engine.Storage.Assets.FullPath("i18n"), lang);

        Assert.Equal(subject, Mail.Subject);
        var body = Mail.Message(1);
        Assert.Contains("\nappName:Partsy\n", body);
        Assert.EndsWith("\n" + ending, body);
        // A doubled colon would mean that a caption brought its own and got another one added.
        Assert.DoesNotContain("::", body);
    }

    /// <summary>
    /// A lone \n, a lone \r and the pair \r\n each become one %0D%0A, so a pair is not doubled.
    /// Characters outside ASCII go out as their UTF-8 bytes: é is C3 A9 and becomes %C3%A9.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("one\ntwo\r\nthree\rfour", "one%0D%0Atwo%0D%0Athree%0D%0Afour")]
    [InlineData("x&y=z?#%+", "x%26y%3Dz%3F%23%25%2B")]
    [InlineData("Привет é", "%D0%9F%D1%80%D0%B8%D0%B2%D0%B5%D1%82%20%C3%A9")]
    [InlineData("safe-._~AZ09", "safe-._~AZ09")]
    public void Mailto_values_are_percent_encoded_with_crlf_line_breaks(string text, string encoded)
        => Assert.Equal(encoded, MailtoLink.Encode(text));

    /// <summary>
    /// A null link means that the address was refused. In an accepted address the plus becomes %2B
    /// and the @ stays as it is. An address carrying ?cc= would add a recipient of its own to the
    /// link, so it must give null.
    /// </summary>
    [Theory]
    [InlineData("help@partsy.example", "mailto:help@partsy.example?subject=Hi%20there&body=a%0D%0Ab")]
    [InlineData("first.last+kids@mail.partsy.example", "mailto:first.last%2Bkids@mail.partsy.example?subject=Hi%20there&body=a%0D%0Ab")]
    [InlineData("a@b.c?cc=x@evil.example", null)]
    [InlineData("x y@partsy.example", null)]
    [InlineData("nobody", null)]
    [InlineData("a@localhost", null)]
    [InlineData("", null)]
    public void A_mailto_link_is_built_only_for_a_plain_address(string address, string? link)
        => Assert.Equal(link, MailtoLink.Build(address, "Hi there", "a\nb"));

    [Fact]
    public void Send_opens_one_mailto_link_that_the_url_opener_accepts()
    {
        Mail.Send();
        var link = Assert.Single(Links.Opened);
        // The body begins with a line break and the rule of dashes, hence %0D%0A--- right after
        // body=.
        Assert.StartsWith("mailto:support@partsy.example?subject=Partsy%20feedback&body=%0D%0A---", link);
        Assert.True(UrlOpener.IsAllowed(link));
        Assert.DoesNotContain(' ', link);
    }

    [Fact]
    public void Without_a_share_text_the_text_is_a_line_break_and_the_link()
    {
        new NativeShare().Share(null, (Texture?)null, "https://partsy.example/app");
        // With no picture to encode, the sheet is shown within the call and no frame has to run
        // first.
        var shared = Assert.Single(Sheets.Shown);
        Assert.Equal("\nhttps://partsy.example/app", shared.Text);
        Assert.Null(shared.ImagePath);
        Assert.Equal("image/*", shared.Type);
        Assert.Equal("", shared.Subject);
        Assert.False(File.Exists(Path.Combine(DataDir, NativeShare.ImageFile)));
    }

    [Fact]
    public void A_texture_in_memory_is_written_as_the_share_picture_replacing_the_last()
    {
        // A file of that name already exists and is not a picture, so the decoding below succeeds
        // only if it was overwritten.
        File.WriteAllText(Path.Combine(DataDir, NativeShare.ImageFile), "old");
        // Six pixels of four bytes make 24. Only the first pixel is set, so a flipped or shifted
        // picture would differ from px.
        var px = new byte[3 * 2 * 4];
        px[0] = 255;
        px[3] = 255;
        var texture = Graphics.CreateTexture(3, 2, px, "tiny");
        // Creating the texture does not make it readable for sharing; the encoder needs Pixels
        // set, and the next test leaves it out.
        texture.Pixels = px;
        new NativeShare().Share("Look", texture, "https://partsy.example/app");
        // The picture is encoded off the main thread; the sheet opens in a frame after.
        Assert.Empty(Sheets.Shown);
        var shared = Assert.Single(TickUntilShared());
        var decoded = ImageCodec.Decode(File.ReadAllBytes(shared.ImagePath!))!;
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(px, decoded.ToArray());
        Assert.Equal("Look\nhttps://partsy.example/app", shared.Text);
    }

    [Fact]
    public void An_unreadable_texture_is_logged_and_the_share_goes_on_without_it()
    {
        var texture = Graphics.CreateTexture(2, 2, new byte[16], "gpu only");
        new NativeShare().Share("Look", texture, "https://partsy.example/app");
        // The request still reaches the sheet, with a null path in place of the picture.
        Assert.Null(Assert.Single(TickUntilShared()).ImagePath);
        Assert.True(Logged("share error: the picture 'gpu only' is not readable"));
    }

    [Fact]
    public void A_failing_share_sheet_is_logged_and_nothing_else_happens()
    {
        // The sheet throws from Show; if the exception left SendShare, the test would fail before
        // it reads the log.
        Sheets.Throw = new InvalidOperationException("no provider");
        new NativeShare().SendShare("t", null, "https://partsy.example/app");
        Assert.True(Logged("share error:no provider"));
    }

    [Fact]
    public void The_share_window_shows_the_two_lines_and_copies_the_link()
    {
        var path = Path.Combine(DataDir, "pic.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(2, 2, new byte[16])!);
        var wnd = ShareWnd.Open(new ShareRequest("Build with us!\nhttps://partsy.example/app", path, "https://partsy.example/app"));
        Tick();
        // The request's text holds both lines, and the window splits them: the message shows the
        // first and the link has its own field.
        Assert.Equal("Build with us!", wnd._message!.Value);
        Assert.Equal("https://partsy.example/app", wnd._link!.Value);
        Assert.NotNull(wnd._picture!.Sprite);
        wnd._copyBtn!.Press();
        Assert.Equal(["https://partsy.example/app"], Copied.Texts);
        // Compared through Localize, so a change of wording in the table does not break the test.
        Assert.Equal("copied".Localize(), wnd._copyLabel!.Value);
        wnd._closeBtn!.Press();
        Tick();
        Assert.True(wnd.IsDestroyed);
        Assert.True(Partsy.Core.WindowController.CanOpenWindow());
    }

    [Fact]
    public void The_desktop_needs_no_storage_permission_and_never_asks()
    {
        Assert.True(requestPermission.HasPermission());
        Assert.Equal(-1, requestPermission.Request());
    }
}
