using TinyGarage.Desktop;
using TinyGarage.Platform.Logging;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>Atlases drawn ahead on worker threads, so that a scene's first frame only uploads them.</summary>
[Collection(RaylibCollection.Name)]
public class AtlasAheadWindowTests(RaylibSession session)
{
    [Fact]
    public void A_collection_drawn_ahead_is_uploaded_at_its_first_draw_without_being_drawn_again()
    {
        RaylibSession.SkipWithoutDisplay();
        session.InWindow(() =>
        {
            using var folder = new FixtureFolder();
            folder.Picture("ahead", "good", FixtureSvg.Solid(50, 50, "#00ff00"));
            // A picture that cannot be drawn says so each time its collection is drawn: once, if drawing ahead counts.
            folder.Picture("ahead", "truncated", FixtureSvg.Solid(50, 50, "#ff0000"));
            folder.Picture("later", "blue", FixtureSvg.Solid(50, 50, "#0000ff"));
            var art = folder.LoadArt();
            // Spoiled after the loader checked it (the bytes it checked, which are what is drawn): a picture that the
            // drawing library then cannot read.
            Array.Fill(art.Find("ahead", "truncated")!.Document, (byte)' ');
            var sink = new CapturingLogSink();
            using var cache = new AtlasCache(art, new Log(sink));
            cache.Prepare(100f);
            cache.WaitForPending();
            Assert.Equal(0, cache.BuildCount);

            var atlas = cache.Get(art.Find("ahead", "good")!, 100f);

            Assert.NotNull(atlas);
            Assert.Equal(100f, atlas.PixelsPerUnit);
            Assert.Equal(1, cache.BuildCount);
            Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains("truncated"));
            // The other collection was drawn ahead too, and the same pixels per unit need no rebuild.
            Assert.NotNull(cache.Get(art.Find("later", "blue")!, 100f));
            Assert.Same(atlas, cache.Get(art.Find("ahead", "good")!, 100f));
            Assert.Equal(2, cache.BuildCount);
            Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains("truncated"));
        });
    }

    [Fact]
    public void The_other_collections_are_drawn_once_the_first_frame_is_shown_or_at_once_when_that_frame_needs_one()
    {
        RaylibSession.SkipWithoutDisplay();
        session.InWindow(() =>
        {
            using var folder = new FixtureFolder();
            folder.Picture("first", "green", FixtureSvg.Solid(50, 50, "#00ff00"));
            folder.Picture("later", "blue", FixtureSvg.Solid(50, 50, "#0000ff"));
            folder.Picture("needed", "red", FixtureSvg.Solid(50, 50, "#ff0000"));
            var art = folder.LoadArt();
            using var cache = new AtlasCache(art, new Log(new CapturingLogSink()));
            cache.Prepare(100f, first: ["first"]);
            Assert.NotNull(cache.Get(art.Find("first", "green")!, 100f));
            // Time enough for the others to have begun, were they not waiting.
            Thread.Sleep(200);
            Assert.Equal(1, cache.DrawingsBegun);

            // The first frame needs a collection that was not named first: it is drawn now, not waited for
            // (were it, the frame would wait for ever; after 30 s the watchdog lets it go, and says so).
            bool rescued = false;
            TextureAtlas? needed;
            using (new Timer(_ => { rescued = true; cache.WaitForPending(); }, null, TimeSpan.FromSeconds(30), Timeout.InfiniteTimeSpan))
                needed = cache.Get(art.Find("needed", "red")!, 100f);
            Assert.False(rescued, "the first frame waited for a collection that waits for the first frame");
            Assert.NotNull(needed);

            cache.AfterFrame();
            cache.WaitForPending();
            Assert.Equal(3, cache.DrawingsBegun);
            Assert.NotNull(cache.Get(art.Find("later", "blue")!, 100f));
        });
    }
}
