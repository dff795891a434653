/*
 * Checks localised texts both as data and as shown on screen. The shipped languages are compared
 * with the text files on disk and with English, and faulty files must be refused with a message
 * that names the fault. Tests that need a screen set Engine.Language on a game of their own, draw
 * a parental gate, ads or a scene text into a RecordingRenderer, and look for the expected strings
 * among the recorded ones. The gate asks for the language through a callback, so a later change
 * reaches it at the next draw. The culture test changes the current culture for its duration and
 * must put it back.
 */
using System.Globalization;
using System.Numerics;
using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Texts;
using TinyGarage.Tests.Ads;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Texts;

/// <summary>The words a grown-up reads, in every language the game speaks: whole, in place, and asking real sums.</summary>
public class GrownUpTextsTests
{
    private static readonly string TextsFolder = Path.Combine(TestGame.ContentRoot, "texts");

    /// <summary>
    /// Read from disk on each use. The bad files below are made from it by replacing exact lines,
    /// so "AdLabel = Ad" and the SumQuestion line must stand in en.txt just as quoted here: Replace
    /// returns the text unchanged when it finds nothing, and the case would then lose its fault.
    /// </summary>
    private static string EnglishFile => File.ReadAllText(Path.Combine(TextsFolder, "en.txt"));

    /// <summary>
    /// Find gives null for a tag it does not know. Throwing here makes a mistyped tag in the test
    /// data fail with its own name instead of as a null reference later on.
    /// </summary>
    private static Language Speaking(string tag) => Languages.Shipped.Find(tag) ?? throw new InvalidOperationException("no language " + tag);

    [Fact]
    public void The_game_speaks_the_fourteen_languages_and_its_built_in_texts_are_the_files_in_content()
    {
        // Kept in ordinal order, because the comparison below is by sequence and the shipped tags
        // are sorted the same way first. A new language must be put in at its sorted place.
        string[] wanted = ["de", "el", "en", "es", "fr", "it", "nl", "pl", "pt-BR", "pt-PT", "ru", "sv", "tr", "uk"];
        Assert.Equal(wanted, Languages.Shipped.All.Select(l => l.Tag).Order(StringComparer.Ordinal));
        // Taken from the list as it stands, unsorted: English has to be the first entry, not
        // merely one of them.
        Assert.Equal("en", Languages.Shipped.All[0].Tag);

        // Read from the repository's files, each is checked against English exactly as the built-in copy is.
        var files = Directory.EnumerateFiles(TextsFolder, "*.txt").Select(f => (Path.GetFileName(f), File.ReadAllText(f)));
        // The file names go in along with the contents, since the tag of a language is taken from
        // the name of its file.
        var fromFiles = Languages.FromFiles(files);
        foreach (var language in Languages.Shipped.All)
        {
            // A shipped language with no file in the folder gives null here, and indexing it in
            // the next assertion fails the test.
            var file = fromFiles.Find(language.Tag)!;
            Assert.All(Enum.GetValues<GameText>(), t => Assert.Equal(file[t], language[t]));
        }
        // The loop walks the shipped languages only, so a surplus file in the folder would go
        // unseen there. This count catches it.
        Assert.Equal(wanted.Length, fromFiles.All.Count);
    }

    [Fact]
    public void Every_language_has_its_own_words_for_every_text_and_its_own_number_words()
    {
        var english = Languages.English;
        // English is left out because it would be compared with itself. For the others the check
        // covers the wording of two texts and the number words from 51 to 99, which is what
        // Range(51, 49) yields.
        foreach (var language in Languages.Shipped.All.Where(l => l.Tag != "en"))
        {
            Assert.NotEqual(english[GameText.AskAGrownUp], language[GameText.AskAGrownUp]);
            Assert.NotEqual(english[GameText.SumQuestion], language[GameText.SumQuestion]);
            // The library's rules for this language, not its English fallback.
            Assert.All(Enumerable.Range(51, 49), n => Assert.NotEqual(english.InWords(n), language.InWords(n)));
        }
    }

    /// <summary>
    /// Each row holds the content of a de.txt and a fragment of the message expected for it. Most
    /// fragments start inside the quoted name, so the closing quotation mark is matched too and a
    /// longer name cannot pass. "{0} und {0}?" has two placeholders but lacks {1}, so counting them
    /// is not enough; "{Anzeige}" shows that braces around a word are refused as well; and
    /// "adlabel" shows that names are matched by case.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "LanguageName = Deutsch", "lacks the texts AskAGrownUp" },
        { EnglishFile + "\nExtraWords = Mehr", "ExtraWords\": no such text" },
        { EnglishFile + "\nAdLabel = Anzeige", "AdLabel\": given twice" },
        { EnglishFile.Replace("SumQuestion = What is {0} plus {1}?", "SumQuestion = Wie viel ist {0}?", StringComparison.Ordinal), "SumQuestion\": must hold the placeholders {0}{1}" },
        { EnglishFile.Replace("SumQuestion = What is {0} plus {1}?", "SumQuestion = {0} und {0}?", StringComparison.Ordinal), "SumQuestion\": must hold the placeholders" },
        { EnglishFile.Replace("AdLabel = Ad", "AdLabel = Anzeige {0}", StringComparison.Ordinal), "AdLabel\": must hold the placeholders none" },
        { EnglishFile.Replace("AdLabel = Ad", "AdLabel = {Anzeige}", StringComparison.Ordinal), "AdLabel\": must hold the placeholders none" },
        { EnglishFile.Replace("AdLabel = Ad", "AdLabel =", StringComparison.Ordinal), "AdLabel\": is empty" },
        { EnglishFile.Replace("AdLabel = Ad", "AdLabel: Anzeige", StringComparison.Ordinal), "a line must read Name = text" },
        { EnglishFile.Replace("AdLabel = Ad", "adlabel = Anzeige", StringComparison.Ordinal), "adlabel\": no such text" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_language_that_lacks_a_text_English_has_or_has_one_English_lacks_is_refused_naming_it(string content, string problem)
    {
        // The English file passed beside it is the real one, so the fault can only lie in de.txt,
        // and the message has to begin with that file's name.
        var e = Assert.Throws<SceneDataException>(() => Languages.FromFiles([("en.txt", EnglishFile), ("de.txt", content)]));

        Assert.StartsWith("de.txt", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The content is valid English in both files, which leaves the name as the only possible
    /// fault. The system's spelling de_DE is refused for a file, although LanguageTags.Normalize
    /// turns the same kind of name into a tag.
    /// </summary>
    [Theory]
    [InlineData("deutsch.txt")]
    [InlineData("de_DE.txt")]
    public void A_texts_file_is_named_by_its_tag(string name)
    {
        var e = Assert.Throws<SceneDataException>(() => Languages.FromFiles([("en.txt", EnglishFile), (name, EnglishFile)]));
        Assert.Contains("named by its language's tag", e.Message);
        // The file's name, not its content, decides which language it is: English words in de.txt
        // do not count as the English texts.
        Assert.Contains("English texts are missing", Assert.Throws<SceneDataException>(() => Languages.FromFiles([("de.txt", EnglishFile)])).Message);
    }

    /// <summary>A gate whose sums are the numbers given, in turn.</summary>
    private sealed class GivenSums(params int[] numbers) : Random
    {
        /// <summary>
        /// Counts the draws over the whole life of the object and is never reset. The remainder in
        /// Next turns it into an index, so with 62 and 58 the draws give 62, 58, 62 and so on.
        /// </summary>
        private int _next;

        /// <summary>
        /// The bounds are ignored, so the test's numbers come through even outside the range asked
        /// for. Only this overload is replaced: code that draws through another one would not get
        /// the given numbers. At least one number is needed, as an empty array would divide by
        /// zero.
        /// </summary>
        public override int Next(int minValue, int maxValue) => numbers[_next++ % numbers.Length];
    }

    /// <summary>A gate as the engine makes it: its log, its camera, its browser and its language.</summary>
    private static ParentalGate GateOf(TestGame game, Random sums) =>
        new(game.Engine.Log, game.Engine, game.Host.LaunchBrowser, sums, () => game.Engine.Language);

    /// <summary>
    /// Each language gets 96 plus 64 and one further pair. The sentences are compared as whole
    /// strings, so punctuation and capitals count: the opening mark in Spanish, the space before
    /// the French question mark, the semicolon that ends a Greek question. In Turkish the sum opens
    /// the sentence, so its first number word has a capital while the second has none.
    /// </summary>
    [Theory]
    [InlineData("en", 96, 64, "What is ninety-six plus sixty-four?")]
    [InlineData("en", 71, 80, "What is seventy-one plus eighty?")]
    [InlineData("de", 96, 64, "Wie viel ist sechsundneunzig plus vierundsechzig?")]
    [InlineData("de", 71, 58, "Wie viel ist einundsiebzig plus achtundfünfzig?")]
    [InlineData("fr", 96, 64, "Combien font quatre-vingt-seize plus soixante-quatre ?")]
    [InlineData("fr", 71, 80, "Combien font soixante et onze plus quatre-vingts ?")]
    [InlineData("es", 96, 64, "¿Cuánto es noventa y seis más sesenta y cuatro?")]
    [InlineData("es", 51, 77, "¿Cuánto es cincuenta y uno más setenta y siete?")]
    [InlineData("it", 96, 64, "Quanto fa novantasei più sessantaquattro?")]
    [InlineData("it", 71, 58, "Quanto fa settantuno più cinquantotto?")]
    [InlineData("pt-BR", 96, 64, "Quanto é noventa e seis mais sessenta e quatro?")]
    [InlineData("pt-BR", 51, 80, "Quanto é cinquenta e um mais oitenta?")]
    [InlineData("pt-PT", 96, 64, "Quanto é noventa e seis mais sessenta e quatro?")]
    [InlineData("pt-PT", 77, 92, "Quanto é setenta e sete mais noventa e dois?")]
    [InlineData("nl", 96, 64, "Hoeveel is zesennegentig plus vierenzestig?")]
    [InlineData("nl", 81, 70, "Hoeveel is eenentachtig plus zeventig?")]
    [InlineData("pl", 96, 64, "Ile to jest dziewięćdziesiąt sześć plus sześćdziesiąt cztery?")]
    [InlineData("pl", 55, 81, "Ile to jest pięćdziesiąt pięć plus osiemdziesiąt jeden?")]
    [InlineData("sv", 96, 64, "Vad är nittiosex plus sextiofyra?")]
    [InlineData("sv", 81, 58, "Vad är åttioett plus femtioåtta?")]
    [InlineData("tr", 96, 64, "Doksan altı artı altmış dört kaç eder?")]
    [InlineData("tr", 51, 70, "Elli bir artı yetmiş kaç eder?")]
    [InlineData("ru", 96, 64, "Сколько будет девяносто шесть плюс шестьдесят четыре?")]
    [InlineData("ru", 71, 58, "Сколько будет семьдесят один плюс пятьдесят восемь?")]
    [InlineData("uk", 96, 64, "Скільки буде дев'яносто шість плюс шістдесят чотири?")]
    [InlineData("uk", 55, 71, "Скільки буде п'ятдесят п'ять плюс сімдесят один?")]
    [InlineData("el", 96, 64, "Πόσο κάνει ενενήντα έξι συν εξήντα τέσσερα;")]
    [InlineData("el", 77, 81, "Πόσο κάνει εβδομήντα επτά συν ογδόντα ένα;")]
    public void The_grown_up_check_asks_its_sum_in_the_language_and_opens_on_the_sum_typed_in_figures(string tag, int first, int second, string question)
    {
        var game = new TestGame(key: 3);
        game.Engine.Language = Speaking(tag);
        var gate = GateOf(game, new GivenSums(first, second));
        var address = new Uri("https://example.com/tinygarage/app");

        gate.Open(address);

        Assert.Equal(question, gate.Question);
        Assert.Equal(first + second, gate.RightAnswer);
        // The question is checked twice, as the gate's property and as text drawn, because a
        // correct property does not show that the player sees it.
        var drawn = new RecordingRenderer();
        gate.Draw(drawn, game.Engine.View);
        Assert.True(drawn.HasText(question));
        Assert.True(drawn.HasText(Speaking(tag)[GameText.AskAGrownUp]));
        // The keypad's figures are the same in every language.
        Assert.All(Enumerable.Range(0, 10), n => Assert.True(drawn.HasText(n.ToString(CultureInfo.InvariantCulture))));
        // The log says it in English, as every log line.
        Assert.Contains($"Grown-up check: {Languages.English.SumQuestion(first, second)}", game.Log.Messages(LogLevel.Info));

        // Types the sum figure by figure: 96 and 64 give 160, so the keys 1, 6 and 0 are pressed,
        // each character less '0' being the number of its button. No confirming key follows; the
        // last right figure alone must open the gate. The sums in the table run from 121 to 169,
        // so each takes three figures.
        foreach (char figure in (first + second).ToString(CultureInfo.InvariantCulture))
        {
            var key = gate.ButtonCentre(figure - '0');
            gate.PointerDown(key);
            gate.PointerUp(key);
        }
        // Comparing with a list of one also shows that the browser was launched only once.
        Assert.Equal([address], game.Host.Launched);
        Assert.False(gate.IsShown);
    }

    [Fact]
    public void A_language_chosen_while_the_check_is_shown_asks_the_same_sum_in_it_from_the_next_frame()
    {
        var game = new TestGame(key: 3);
        var gate = GateOf(game, new GivenSums(62, 58));
        // Before Open there is no question to show, and the property is an empty string rather
        // than null.
        Assert.Equal("", gate.Question);
        gate.Open(new Uri("https://example.com/a"));
        Assert.Equal("What is sixty-two plus fifty-eight?", gate.Question);

        // The gate is already open and is not told of the change. It looks the language up through
        // the callback given to it in GateOf, so drawing one frame is enough to word the same 62
        // plus 58 anew.
        game.Engine.Language = Speaking("nl");
        var drawn = new RecordingRenderer();
        gate.Draw(drawn, game.Engine.View);

        Assert.True(drawn.HasText("Hoeveel is tweeënzestig plus achtenvijftig?"));
        Assert.True(drawn.HasText("Vraag het aan een volwassene"));
        Assert.Equal(120, gate.RightAnswer);
    }

    [Fact]
    public void A_wrong_answer_is_told_in_the_language_and_every_line_of_the_gate_fits_its_panel()
    {
        foreach (var language in Languages.Shipped.All)
        {
            var game = new TestGame(key: 3);
            game.Engine.Language = language;
            // The longest sum in words in this language.
            int longest = Enumerable.Range(51, 49).MaxBy(n => language.InWords(n).Length);
            // The same number stands on both sides to make the question as wide as it can get. In
            // English 73 is the first of the longest, with the 13 characters of "seventy-three",
            // so the gate asks for 73 plus 73.
            var gate = GateOf(game, new GivenSums(longest, longest));
            gate.Open(new Uri("https://example.com/a"));
            // Three zeros are a full answer that is sure to be wrong: both numbers are at least
            // 51, so the sum is at least 102. The third figure completes the answer and locks the
            // gate, the state in which the notice below is drawn.
            foreach (int figure in new[] { 0, 0, 0 })
            {
                gate.PointerDown(gate.ButtonCentre(figure));
                gate.PointerUp(gate.ButtonCentre(figure));
            }
            Assert.True(gate.IsLockedOut);

            var drawn = new RecordingRenderer();
            gate.Draw(drawn, game.Engine.View);

            // One loop covers all the languages, so the tag is passed as the message; a failure
            // would otherwise not tell which language it came from.
            Assert.True(drawn.HasText(language[GameText.NotQuite]), language.Tag);
            Assert.True(drawn.HasText(language[GameText.TypeTheAnswer]), language.Tag);
            // Goes over everything recorded in the frame, keypad included. The width is estimated
            // from the text and its height, and 7.0 is the most a line may take.
            foreach (var (text, _, height) in drawn.Texts)
                Assert.True(AdArt.EstimateWidth(text, height) <= 7.0f, $"{language.Tag}: \"{text}\" is wider than the gate's panel");
            // The title, beside the close button, stays clear of it.
            var title = Assert.Single(drawn.Texts, t => t.Text == language[GameText.AskAGrownUp]);
            // The button is known by its centre, so its left edge is reckoned as 0.4 to the left
            // of that.
            float closeLeft = gate.ButtonCentre(ParentalGate.CloseButton).X - 0.4f;
            // The title's position is its middle, so half its width is added to find where it
            // ends: centred at 0 and 5 wide, it would reach 2.5.
            Assert.True(title.Position.X + AdArt.EstimateWidth(title.Text, title.Height) / 2f < closeLeft, $"{language.Tag}: the title runs under the close button");
            // Without this lower limit a long translation could pass the width check simply by
            // being drawn ever smaller.
            Assert.All(drawn.Texts, t => Assert.True(t.Height >= 0.15f, $"{language.Tag}: \"{t.Text}\" is drawn too small to read"));
        }
    }

    [Fact]
    public void The_ads_are_labelled_and_counted_down_in_the_language()
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s =>
        {
            // Short times keep the test brief and fix the countdown below: the video lasts 3
            // seconds from Show.
            s.CloseButtonSeconds = 1f;
            s.VideoSeconds = 3f;
        });
        game.Engine.Language = Speaking("de");
        var banner = new BannerView(game.Engine.Ads.Primary, "", AdSize.SmartBanner, AdPosition.Top);
        // This request names a test device and the rewarded ad's does not, so that both labels,
        // "Testanzeige" and "Anzeige", stand in one frame.
        banner.LoadAd(new AdRequestBuilder().AddTestDevice("SIMULATOR").Build());
        var ad = new RewardedAd(game.Engine.Ads.Primary, "unit");
        ad.LoadAd(new AdRequestBuilder().Build());
        game.Seconds(0.2);
        ad.Show();
        // Half a second into the video 2.5 seconds are left, and the text expected below says 3: a
        // second that has begun to run out still counts as whole.
        game.Seconds(0.5);

        var frame = RecordingRenderer.Draw(game.Engine);
        Assert.True(frame.HasText("Testanzeige"));
        Assert.True(frame.HasText("Anzeige"));
        Assert.True(frame.HasText("Bis zum Ende ansehen für deine Belohnung: 3 s"));

        // Changed while the ad is running. One more second leaves 1.5, shown as 2 in Turkish;
        // after two more the 3 seconds are over and the countdown gives way to the words for the
        // reward earned.
        game.Engine.Language = Speaking("tr");
        game.Seconds(1);
        Assert.True(RecordingRenderer.Draw(game.Engine).HasText("Ödülün için sonuna kadar izle: 2 sn"));
        game.Seconds(2);
        Assert.True(RecordingRenderer.Draw(game.Engine).HasText("Ödül kazanıldı!"));
    }

    [Fact]
    public void The_native_ad_s_tag_is_a_grown_up_text_in_the_scene_and_drawn_in_the_language()
    {
        // Two halves: the real scene must give its badge the AdLabel wording, and a small scene
        // shows how such a text is drawn. In the small one Text says "Ad", yet the Greek word is
        // expected, so Wording has to win over Text.
        var selection = new TestGame(scene: 1);
        Assert.Equal(GameText.AdLabel, selection.Find("NativeAdBadgeText").Require<UiText>().Wording);

        var game = TestGame.FromYaml("""
            index: 0
            name: tag fixture
            objects:
              - name: Tag
                components: [ { type: UiText, Size: [1, 0.3], Wording: AdLabel, Text: Ad } ]
            """);
        game.Engine.Language = Speaking("el");
        Assert.True(RecordingRenderer.Draw(game.Engine).HasText("Διαφήμιση"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void Scene_files_read_the_same_whatever_the_user_s_culture(string name)
    {
        // A culture with the comma decimal and the point between thousands, as German and Turkish write numbers.
        var culture = (CultureInfo)new CultureInfo(name).Clone();
        // Both separators are set by hand, so the test does not depend on the culture data of the
        // machine it runs on.
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        // Kept for the finally block, which restores both cultures even when an assertion fails. A
        // culture left behind could change how later code formats and reads numbers.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            // Makes sure the comma really is in force. Without this the rest could pass under a
            // culture that puts nothing to the test.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));

            // The numbers are written with a point. Read by the current culture, the point would
            // be a thousands separator and 1.5 would become 15, which the assertions on position,
            // height and size would show.
            var game = TestGame.FromYaml("""
                index: 0
                name: culture fixture
                objects:
                  - name: Item
                    position: [1.5, -0.25, 0]
                    components: [ { type: UiText, Size: [1.25, 0.3], Height: 0.125, Wording: ADLABEL } ]
                """);
            var item = game.Find("Item");
            Assert.Equal(new Vector3(1.5f, -0.25f, 0), item.Transform.Position);
            Assert.Equal(0.125f, item.Require<UiText>().Height);
            Assert.Equal(new Vector2(1.25f, 0.3f), item.Require<UiText>().Size);

            // The real content, read whole: the workshop built from it stands where it stands when read without a culture.
            var scenes = TinyGarage.Platform.SceneFiles.SceneCatalog.Load(TestGame.ContentRoot, TinyGarage.Game.GameRegistry.Create());
            // This workshop is built from the catalogue loaded just above under the changed
            // culture, the next one from what TestGame uses when given none. The lists hold
            // tuples, so they are compared by value and in order.
            var read = new TestGame(scene: 3, scenes: scenes).Engine.Objects.Select(o => (o.Name, o.Transform.Position, o.Transform.LocalScale)).ToList();
            var plain = new TestGame(scene: 3).Engine.Objects.Select(o => (o.Name, o.Transform.Position, o.Transform.LocalScale)).ToList();
            // Two empty lists would be equal too, so the comparison only means something once the
            // scene is known to have objects.
            Assert.True(read.Count > 50);
            Assert.Equal(plain, read);
            // The wording follows the Language asked, not the current culture: German words are
            // expected in the Turkish case as well, and English ones in both.
            Assert.Equal("Wie viel ist einundfünfzig plus neunundneunzig?", Speaking("de").SumQuestion(51, 99));
            Assert.Equal("Video ends in 12 s", Languages.English.Format(GameText.VideoCountdown, 12));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
        }
    }
}
