/*
 * Serves privacy and terms texts from a LoopbackSite and checks what QXB_PrivacyPolicy keeps of
 * them and what its popups display. A test sets its pages and redirects first and builds a
 * ConsentWorld afterwards, since the world's flow sends the requests; it then steps frames until
 * the answers are read and looks at the texts, the log lines and the site's hit counts. The texts
 * are read through static members of QXB_PrivacyPolicy, so they reflect the world built last.
 * Worlds built without the site stay on the game's offline transport.
 */
using System.Numerics;
using quillmoor.datausage.runtime;
using quillmoor.privacypolicy.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Services;

/// <summary>The privacy texts fetched from a loopback maker's site, and the popups that show them.</summary>
public sealed class PrivacyPolicyTests : IDisposable
{
    /// <summary>
    /// The site finds a page by exact, case-sensitive path, so these must equal what the flow
    /// requests; a path that differs gets the 404 answer.
    /// </summary>
    private const string PrivacyPath = "/privacy-policy/privacy.txt";
    private const string TermsPath = "/privacy-policy/terms.txt";
    /// <summary>
    /// Tests tell a fetched text from an untouched one by comparing with this, so a page that is
    /// meant to be taken must serve something else.
    /// </summary>
    private const string Configured = "The privacy text this build ships.";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// port, no pages and zero hits.
    /// </summary>
    private readonly LoopbackSite _site = new();

    /// <summary>
    /// Runs after the test body, whose using has already disposed the world, so the site outlives
    /// the world that sends it requests.
    /// </summary>
    public void Dispose() => _site.Dispose();

    /// <summary>A returning player's world (no consent popup) whose flow fetched the texts; steps until both requests were
    /// answered and read.</summary>
    private ConsentWorld Fetched(Action<ConsentWorld>? setup = null)
    {
        var w = new ConsentWorld(c =>
        {
            c.StoreAnswer(UserResponse.Yes);
            // The wait below compares with these two values. A text that was taken counts 1
            // because it changed, and one that was refused counts 1 through its log line: a
            // fetched privacy text plus a logged terms failure gives 1 + 1 = 2 and ends the wait.
            c.Privacy.privacyPolicyText = Configured;
            c.Privacy.termsAndConditionsText = "Configured terms.";
            // Runs last so that a test's own settings win over the defaults above.
            setup?.Invoke(c);
        }, _site);
        // Each text is done when it changed or its line was logged.
        Assert.True(w.StepUntil(() => w.World.Log.Entries.Count(e => e.Message.Contains("Privacy Policy") || e.Message.Contains("Terms and conditions"))
                                      + (QXB_PrivacyPolicy.PrivacyPolicyText != Configured ? 1 : 0)
                                      + (QXB_PrivacyPolicy.TermsAndConditionsText != "Configured terms." ? 1 : 0) >= 2));
        // Two more frames pass after the wait ends, so the asserts see the state that follows the
        // frame in which the second text was finished.
        w.Step(2);
        return w;
    }

    [Fact]
    public void A_text_at_the_cap_is_taken_a_redirect_on_the_same_host_is_followed_and_one_to_another_host_is_not()
    {
        // 'a' takes one byte in UTF-8, so the body is exactly the cap in bytes. The cap itself is
        // accepted; the refused sizes further down start at one byte more.
        string atCap = new('a', QXB_PrivacyPolicy.MaxFetchedBytes);
        _site.Page("/moved/privacy.txt", 200, "text/plain", atCap);
        // The site answers 302 here, and the target has the same host as the original address, so
        // the text behind it is taken.
        _site.Redirect(PrivacyPath, $"http://127.0.0.1:{_site.Port}/moved/privacy.txt");
        _site.Page("/elsewhere/terms.txt", 200, "text/plain", "Terms from another host");
        _site.Redirect(TermsPath, $"http://localhost:{_site.Port}/elsewhere/terms.txt");
        using ConsentWorld w = Fetched();
        Assert.Equal(atCap, QXB_PrivacyPolicy.PrivacyPolicyText);
        Assert.Equal("Configured terms.", QXB_PrivacyPolicy.TermsAndConditionsText);
        Assert.Equal(0, _site.HitsOf("/elsewhere/terms.txt"));
        // The one-element list also proves that the redirected privacy text logged no failure.
        Assert.Equal(["Terms and conditions couldn't be fetched"], w.Lines(LogLevel.Error).Where(l => l.Contains("couldn't be fetched")));
    }

    /// <summary>The game's own transport is offline: the region lookup and both texts fail without leaving the machine,
    /// which is the game's normal state, so their lines are info lines; a failure with a network (the cases above and
    /// below, from the loopback site) stays an error.</summary>
    [Fact]
    public void Offline_the_three_fetches_say_so_in_info_lines_and_log_no_error()
    {
        // No site is passed, which leaves the world on its offline transport.
        using var w = new ConsentWorld(c => c.StoreAnswer(UserResponse.Yes));
        // Three lines contain "fetch": one for the region lookup ("fetching") and one for each
        // text ("fetched").
        Assert.True(w.StepUntil(() => w.World.Log.Entries.Count(e => e.Message.Contains("fetch", StringComparison.Ordinal)) >= 3));
        w.Step(2);
        string[] info = w.Lines(LogLevel.Info).ToArray();
        Assert.Contains(info, l => l.StartsWith("GDPR fetching failed. Reason: Request error - ", StringComparison.Ordinal) && l.Contains("Offline: no network transport", StringComparison.Ordinal));
        Assert.Contains("Privacy Policy couldn't be fetched", info);
        Assert.Contains("Terms and conditions couldn't be fetched", info);
        Assert.Empty(w.Lines(LogLevel.Error));
        Assert.Empty(w.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_plain_text_answer_replaces_the_configured_text_in_memory_only()
    {
        // The charset parameter after the media type must not make the type check fail, and the
        // markup must come through unchanged.
        _site.Page(PrivacyPath, 200, "text/plain; charset=utf-8", "Fetched privacy <b>markup</b>");
        _site.Page(TermsPath, 200, "text/plain", "Fetched terms");
        using ConsentWorld w = Fetched();
        Assert.Equal("Fetched privacy <b>markup</b>", QXB_PrivacyPolicy.PrivacyPolicyText);
        Assert.Equal("Fetched terms", QXB_PrivacyPolicy.TermsAndConditionsText);
        Assert.DoesNotContain(w.Lines(LogLevel.Error), l => l.Contains("couldn't be fetched"));
        // Reads the configuration back from disk to show that the fetched text was not written
        // into it.
        Assert.DoesNotContain("Fetched", File.ReadAllText(w.World.Resources.FilePathOf("Config/PrivacyPolicyConfig")));
    }

    /// <summary>
    /// Each row spoils one property and leaves the others acceptable, so a failing row points at
    /// the check concerned. 300 * 1024 is 307,200 bytes, well past the cap, while MaxFetchedBytes +
    /// 1 is the smallest size that is too large.
    /// </summary>
    public static TheoryData<int, string, int> Refused => new()
    {
        { 404, "text/plain", 10 },
        { 500, "text/plain", 10 },
        { 200, "text/html", 10 },
        { 200, "text/plain", 300 * 1024 },
        { 200, "text/plain", QXB_PrivacyPolicy.MaxFetchedBytes + 1 },
        { 200, "text/plain", 0 },
    };

    /// <summary>An error status, a page of another type, an empty body or one over the cap keeps the configured text.</summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_but_a_small_plain_text_success_keeps_the_configured_text(int status, string type, int size)
    {
        _site.Page(PrivacyPath, status, type, new string('a', size));
        _site.Page(TermsPath, status, type, new string('b', size));
        using ConsentWorld w = Fetched();
        Assert.Equal(Configured, QXB_PrivacyPolicy.PrivacyPolicyText);
        Assert.Equal("Configured terms.", QXB_PrivacyPolicy.TermsAndConditionsText);
        // Read in order: the privacy answer first, then the terms.
        Assert.Equal(["Privacy Policy couldn't be fetched", "Terms and conditions couldn't be fetched"],
            w.Lines(LogLevel.Error).Where(l => l.Contains("couldn't be fetched")));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("", "A configured text.")]
    [InlineData(" \t ", "A configured text.")]
    public void A_blank_address_sends_nothing_and_says_so(string address, string configured)
    {
        var w = new ConsentWorld(c =>
        {
            c.StoreAnswer(UserResponse.Yes);
            c.Privacy.privacyPolicyTextFetchURL = address;
            c.Privacy.termsAndConditionsTextFetchURL = address;
            c.Privacy.privacyPolicyText = configured;
            c.Privacy.termsAndConditionsText = configured;
        }, _site);
        using (w)
        {
            // No answer is coming that could be waited for, so a fixed number of frames is run.
            w.Step(5);
            // The region lookup uses the same site and may add its own request, so its path is
            // left out of the count.
            Assert.Equal(0, _site.RequestsExcept("/getconfig/pubvendors"));
            // The severity depends on the fallback: with no configured text there is nothing to
            // show and the line is an error, otherwise the configured text stands in and the line
            // is information.
            if (configured.Length == 0)
            {
                Assert.Contains("Privacy Policy URL is invalid", w.Lines(LogLevel.Error));
                Assert.Contains("Terms and conditions URL is invalid", w.Lines(LogLevel.Error));
            }
            else
            {
                Assert.Contains("Privacy Policy URL is invalid, using default text", w.Lines(LogLevel.Info));
                Assert.Contains("Terms and conditions URL is invalid, using default text", w.Lines(LogLevel.Info));
            }
        }
    }

    [Fact]
    public void Web_page_mode_fills_empty_texts_with_the_offline_warnings_and_opens_the_pages()
    {
        using var w = new ConsentWorld(c =>
        {
            c.StoreAnswer(UserResponse.Yes);
            c.Privacy.Mode = PrivacyPolicyMode.Webpage;
            c.Privacy.privacyPolicyText = "";
            c.Privacy.termsAndConditionsText = "";
        }, _site);
        // No frame is stepped first, so the warnings must be in place by the time the world's
        // constructor returns.
        Assert.Equal("WARNING: YOU ARE IN OFFLINE MODE AND\nNO PRIVACY POLICY TEXT FOUND IN CONFIG\nPLEASE ENTER PP TEXT", QXB_PrivacyPolicy.PrivacyPolicyText);
        Assert.Equal("WARNING: YOU ARE IN OFFLINE MODE AND\nNO TERMS AND CONDITIONS TEXT FOUND IN CONFIG\nPLEASE ENTER TC TEXT", QXB_PrivacyPolicy.TermsAndConditionsText);
        Assert.Contains("Using Offline mode", w.Lines(LogLevel.Info));

        QXB_PrivacyPolicy.DisplayTermsAndConditions();
        w.Step(3);
        // In this mode the request goes to the browser, so no popup object may appear.
        Assert.Null(w.World.FindFirst<QXB_PrivacyPolicyUI>());
        var opener = (DesktopUrlOpener)w.World.System<PlatformServices>().UrlOpener;
        // Comparing the whole list shows that one address was opened, once: the site's root
        // followed by "privacy-policy/", with its trailing slash.
        Assert.Equal([new Uri(_site.Root, "privacy-policy/").AbsoluteUri], opener.Opened);
    }

    [Theory]
    [InlineData(1080f, 1920f, ServicesTemplates.PrivacyPortraitKey)]
    [InlineData(1920f, 1080f, ServicesTemplates.PrivacyLandscapeKey)]
    [InlineData(1000f, 1000f, ServicesTemplates.PrivacyPortraitKey)]
    public void The_popup_follows_the_screen_shape(float width, float height, string key)
    {
        // The screen size is passed at construction, so it is known before the popup chooses its
        // template.
        using var w = new ConsentWorld(c => c.StoreAnswer(UserResponse.Yes), screen: new Vector2(width, height));
        QXB_PrivacyPolicy.DisplayPrivacyPolicy();
        w.Step(3);
        QXB_PrivacyPolicyUI ui = Assert.Single(w.World.FindAll<QXB_PrivacyPolicyUI>());
        // The popup's object carries the key of the template it came from. A 1000 by 1000 screen
        // expects the portrait key, so landscape needs a width greater than the height.
        Assert.Equal(key, ui.SceneObject.Name);
        Assert.Equal("Privacy Policy", ui.title!.Content);
    }

    [Fact]
    public void Without_the_catalogue_the_popup_comes_from_its_template_at_once()
    {
        using var w = new ConsentWorld(c =>
        {
            c.StoreAnswer(UserResponse.Yes);
            c.Privacy.spawnUiWithAddressables = false;
            c.Privacy.termsAndConditionsText = "Configured terms.";
        });
        QXB_PrivacyPolicy.DisplayTermsAndConditions();
        // No frame is stepped between the call and this search; with the catalogue on, the other
        // tests step a few frames before they look.
        QXB_PrivacyPolicyUI ui = Assert.Single(w.World.FindAll<QXB_PrivacyPolicyUI>());
        Assert.Equal(("Terms & Conditions", "Configured terms."), (ui.title!.Content, ui.body!.Content));
        // No screen size is given, so this relies on the default screen of ConsentWorld being
        // wider than it is high.
        Assert.Equal(ServicesTemplates.PrivacyLandscapeKey, ui.SceneObject.Name);
    }

    [Fact]
    public void A_popup_shows_the_text_of_its_spawn_moment_as_plain_text_and_close_destroys_it()
    {
        _site.Page(PrivacyPath, 200, "text/plain", "Fetched <link=\"x\"><b>privacy</b></link>");
        _site.Page(TermsPath, 200, "text/plain", "Fetched terms");
        // Built directly instead of through Fetched, which would wait until the texts had been
        // replaced and so miss the moment before.
        using var w = new ConsentWorld(c =>
        {
            c.StoreAnswer(UserResponse.Yes);
            c.Privacy.privacyPolicyText = Configured;
        }, _site);

        // Before the fetch has been read: the configured text.
        QXB_PrivacyPolicy.DisplayPrivacyPolicy();
        w.Step(2);
        QXB_PrivacyPolicyUI before = Assert.Single(w.World.FindAll<QXB_PrivacyPolicyUI>());
        Assert.Equal(Configured, before.body!.Content);

        // The terms are read after the privacy text, so once they have arrived the privacy text
        // has been replaced as well.
        Assert.True(w.StepUntil(() => QXB_PrivacyPolicy.TermsAndConditionsText == "Fetched terms"));
        // The open popup keeps the text it was given when it spawned, although the static text has
        // changed by now.
        Assert.Equal(Configured, before.body.Content);
        w.RunFor(0.3f);
        Assert.True(before.closeButton!.Click());
        w.Step();
        Assert.False(before.SceneObject.Exists);

        QXB_PrivacyPolicy.DisplayTermsAndConditions();
        QXB_PrivacyPolicy.DisplayPrivacyPolicy();
        w.Step(2);
        List<QXB_PrivacyPolicyUI> shown = w.World.FindAll<QXB_PrivacyPolicyUI>();
        // The popups are listed in the order they were opened, which makes shown[1] the privacy
        // one.
        Assert.Equal(["Terms & Conditions", "Privacy Policy"], shown.Select(p => p.title!.Content));
        Text body = shown[1].body!;
        // With rich text off the tags are ordinary characters: PlainText returns them whole, and
        // the link tag creates no link.
        Assert.False(body.RichText);
        Assert.Equal("Fetched <link=\"x\"><b>privacy</b></link>", body.PlainText);
        Assert.Empty(body.Links);
    }
}
