/*
 * Checks the consent popup as the player meets it: its texts, its two links, the input it holds
 * back and its OK button. Shown builds a ConsentWorld, brings the popup up in one of three
 * localization states and hands both to the test, which must dispose the world. PointOn finds
 * where a piece of text lies on the screen and Tap presses there, so the link tests go through
 * layout and pointer input instead of calling a handler.
 */
using System.Numerics;
using quillmoor.datausage.runtime;
using quillmoor.privacypolicy.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Services;

public class ConsentPopupTests
{
    /// <summary>
    /// Compared character for character with the popup's text; "privacy" is also the id that Links
    /// reports and PointOn looks up.
    /// </summary>
    private const string PpLink = "<link=\"privacy\"><color=#00C000><b>Privacy Policy</b></color></link>";
    private const string TosLink = "<link=\"terms\"><color=#00C000><b>Terms of Service</b></color></link>";
    /// <summary>
    /// The wording used when no translation is found. It ends with "playing our games", where the
    /// translated text names the game, so the two cannot be mistaken for each other.
    /// </summary>
    private const string DefaultMain =
        "By tapping the Confirm and Play button, you confirm that you are at least 16 years old and have read, understood and accepted Zorvane Games's "
        + PpLink + " and " + TosLink + ". \n\nBefore playing our games, you'll need to agree to our Privacy Policy and Terms of Service";

    /// <summary>
    /// NoSource clears the popup's localization, MissingTranslation gives it a table without the
    /// popup's keys, and Translated keeps the table the world already has.
    /// </summary>
    public enum Texts { NoSource, MissingTranslation, Translated }

    /// <summary>A popup whose texts came from the given kind of localization, spawned by the flow and faded in.</summary>
    private static (ConsentWorld World, QXB_DataUsageUI Popup) Shown(Texts texts)
    {
        var w = new ConsentWorld(c =>
        {
            // The table must be replaced before the scene is built, because the flow creates the
            // popup from there. Its only key is Fonts, so a lookup of a popup text misses.
            if (texts == Texts.MissingTranslation) c.World.System<PlatformServices>().Localization = TermTable.FromCsv("Key,English\nFonts,Default\n");
            // Keeps the flow from spawning a popup of its own, so the one created by hand below is
            // the only one that Popup can find.
            if (texts == Texts.NoSource) c.Config.startFlowFirstOnSceneLoad = false;
        });
        if (texts == Texts.NoSource)
        {
            SceneObject obj = w.World.Instantiate(ServicesTemplates.DataUsageUI(), w.Parts.ConsentCanvas.Transform);
            QXB_DataUsageUI bare = obj.GetComponent<QXB_DataUsageUI>()!;
            // Cleared before Initialize, so the popup is set up without a source from the start.
            bare.LocalizationSource = null;
            bare.Initialize(w.Config);
        }
        w.RunFor(0.4f);
        return (w, w.Popup!);
    }

    [Theory]
    [InlineData(Texts.NoSource)]
    [InlineData(Texts.MissingTranslation)]
    [InlineData(Texts.Translated)]
    public void The_popup_always_shows_what_is_agreed_to_with_both_links(Texts texts)
    {
        (ConsentWorld w, QXB_DataUsageUI popup) = Shown(texts);
        using (w)
        {
            Assert.Equal("Thanks for downloading!", popup.title!.Content);
            Assert.Equal("Confirm and Play", popup.okButtonText!.Content);
            Assert.Equal(("Privacy Policy", "Terms of Service"), (popup.dataConsentCheckPpPart, popup.dataConsentCheckTosPart));
            // The links must survive in the fallback texts too, or the player could not read what
            // is being agreed to.
            Assert.Equal(["privacy", "terms"], popup.body!.Links);
            if (texts == Texts.Translated)
            {
                string main = popup.dataConsentCheckMainText;
                Assert.Equal(main, popup.body.Content);
                Assert.StartsWith("By tapping the Confirm and Play button, you confirm that you are at least 16 years old", main);
                Assert.Contains("accepted Zorvane Games's " + PpLink + " and " + TosLink + ".", main);
                Assert.EndsWith("Before playing Zorvane, you'll need to agree to our Privacy Policy and Terms of Service", main);
                Assert.DoesNotContain(w.Lines(LogLevel.Error), l => l.Contains("QXB_DU_"));
                return;
            }
            Assert.Equal(DefaultMain, popup.dataConsentCheckMainText);
            Assert.Equal(DefaultMain, popup.body.Content);
            // Missing keys are reported as errors, five in all for this popup. Without a source
            // nothing is looked up, so none is expected.
            int missing = w.Lines(LogLevel.Error).Count(l => l.StartsWith("Localization: No value found for key: QXB_DU_", StringComparison.Ordinal));
            Assert.Equal(texts == Texts.MissingTranslation ? 5 : 0, missing);
        }
    }

    [Fact]
    public void The_texts_follow_the_language()
    {
        (ConsentWorld w, QXB_DataUsageUI popup) = Shown(Texts.Translated);
        using (w)
        {
            // Changed while the popup is already open, so the texts have to update in place. The
            // link ids stay the same because they are not translated.
            w.World.System<PlatformServices>().Localization.CurrentLanguage = "French";
            w.Step(2);
            Assert.Equal("Merci pour le téléchargement !", popup.title!.Content);
            Assert.Equal("Confirmer et jouer", popup.okButtonText!.Content);
            Assert.StartsWith("En touchant le bouton Confirmer et jouer, vous confirmez avoir au moins 16 ans", popup.body!.Content);
            Assert.Equal(["privacy", "terms"], popup.body.Links);
        }
    }

    /// <summary>The screen point at the middle of the first laid-out piece of <paramref name="text"/> in the given link
    /// (or outside any link for null).</summary>
    private static Vector2 PointOn(World world, Text text, string? link)
    {
        InterfaceSystem ui = world.System<InterfaceSystem>();
        // Brings the layout up to date before positions are read from it.
        ui.Refresh();
        Assert.True(ui.TryGetToScreen(text.Transform, out Matrix3x2 toScreen));
        UiRect rect = text.RectTransform.Rect;
        IReadOnlyList<TextSegment> segments = text.Layout(rect.Size, ui.Measurer);
        // Runs carry the index of their link in Links, with -1 for plain text: "privacy" is 0 and
        // "terms" is 1. An id that is not in Links also gives -1, so callers must pass one that
        // is.
        int index = link is null ? -1 : text.Links.ToList().IndexOf(link);
        // Pieces 4 units wide or less are skipped, which leaves a middle that is not right at an
        // edge.
        TextSegment s = segments.First(seg => text.Runs[seg.RunIndex].LinkIndex == index && seg.Width > 4f);
        // Segments are measured downwards from the top left, while the rectangle's y grows
        // upwards. With YMax 100, Y 20 and height 30 the middle lies at 100 - 35 = 65.
        var local = new Vector2(rect.XMin + s.X + s.Width / 2f, rect.YMax - (s.Y + s.Height / 2f));
        return Vector2.Transform(local, toScreen);
    }

    private static void Tap(World world, Vector2 at)
    {
        // Press and release fall in separate frames, so the interface sees the pointer go down
        // before it comes up.
        InputSnapshot input = Input.Of(world).Snapshot;
        input.PointerDown(at);
        world.Step(ConsentWorld.Frame);
        input.PointerUp(at);
        world.Step(ConsentWorld.Frame);
    }

    [Theory]
    [InlineData("privacy", "Privacy Policy")]
    [InlineData("terms", "Terms & Conditions")]
    [InlineData(null, null)]
    public void Tapping_a_green_link_opens_its_text_and_plain_text_does_nothing(string? link, string? title)
    {
        (ConsentWorld w, QXB_DataUsageUI popup) = Shown(Texts.Translated);
        using (w)
        {
            Tap(w.World, PointOn(w.World, popup.body!, link));
            w.RunFor(0.3f);
            List<QXB_PrivacyPolicyUI> shown = w.World.FindAll<QXB_PrivacyPolicyUI>();
            if (title is null)
            {
                Assert.Empty(shown);
                return;
            }
            QXB_PrivacyPolicyUI opened = Assert.Single(shown);
            Assert.Equal(title, opened.title!.Content);
            // Drawn above the consent popup: the next tap lands on it, not on the link below.
            Tap(w.World, PointOn(w.World, popup.body!, link));
            w.Step(3);
            // Still one window: the second tap, at the same place in the text below, must not have
            // opened another.
            Assert.Single(w.World.FindAll<QXB_PrivacyPolicyUI>());
        }
    }

    [Fact]
    public void The_screens_below_do_not_react_and_escape_does_not_close_it_until_OK()
    {
        (ConsentWorld w, QXB_DataUsageUI popup) = Shown(Texts.Translated);
        using (w)
        {
            // A menu button on the interface canvas, where the popup's dim covers it.
            SceneObject buttonObj = w.World.CreateObject("Menu Button", w.World.Find("InterfaceCanvas")!.Transform);
            buttonObj.Rect().Place(new Vector2(0.1f, 0.1f), Vector2.Zero, new Vector2(200f, 80f));
            buttonObj.AddComponent<Image>();
            int clicks = 0;
            buttonObj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            w.Step();
            InterfaceSystem ui = w.World.System<InterfaceSystem>();
            ui.Refresh();
            Assert.True(ui.TryGetToScreen(buttonObj.Transform, out Matrix3x2 m));
            Vector2 at = Vector2.Transform(Vector2.Zero, m);

            Tap(w.World, at);
            // A zero alone could also mean a tap that missed; the same point is tapped again after
            // the popup has closed and must then count one click.
            Assert.Equal(0, clicks);
            Input.Of(w.World).Snapshot.PressKey(Key.Escape);
            w.Step(2);
            Input.Of(w.World).Snapshot.ReleaseKey(Key.Escape);
            w.RunFor(0.3f);
            // The same instance is required, so a popup that closed on Escape and was spawned
            // again would fail.
            Assert.Same(popup, w.Popup);

            Assert.True(popup.okButton!.Click());
            w.RunFor(0.4f);
            Tap(w.World, at);
            Assert.Equal(1, clicks);
        }
    }

    [Fact]
    public void Pressing_OK_twice_stores_yes_twice_and_nothing_else()
    {
        (ConsentWorld w, QXB_DataUsageUI popup) = Shown(Texts.Translated);
        using (w)
        {
            // Calls the handler directly, so both presses arrive whatever the button itself would
            // let through.
            popup.OnOkClick();
            popup.OnOkClick();
            // Two frames are too short for the popup to finish closing, which is why it is still
            // present and no closed event has come.
            w.Step(2);
            // Each press logs and stores the answer, but the stored value stays 1 because the
            // second write repeats the first.
            Assert.Equal(2, w.Lines(LogLevel.Info).Count(l => l == "Setting user consent as Yes"));
            Assert.Equal(1, w.World.Prefs.GetInt(QXB_DataUsage.ConsentKey, 0));
            Assert.Empty(w.Closed);
            Assert.Same(popup, w.Popup);
        }
    }
}
