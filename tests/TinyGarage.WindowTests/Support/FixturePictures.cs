using TinyGarage.Platform.Content;

namespace TinyGarage.WindowTests.Support;

/// <summary>
/// The renderer tests' pictures, written to a folder of their own: quarters (2x2 units, red, green, blue and
/// yellow), a red disc, a white square, a red corner on a clear square, a red wall and a quartered one as large
/// as the viewport, and a green square in another collection.
/// </summary>
public sealed class FixturePictures : IDisposable
{
    private readonly FixtureFolder _folder = new();

    public FixturePictures()
    {
        _folder.Picture("fixture", "quarters", FixtureSvg.Quarters(200, 200))
            .Picture("fixture", "disc", FixtureSvg.Disc(200, "#ff0000"))
            .Picture("fixture", "white", FixtureSvg.Solid(100, 100, "#ffffff"))
            .Picture("fixture", "corner", FixtureSvg.Document(200, 200, "<rect x=\"0\" y=\"0\" width=\"60\" height=\"60\" fill=\"#ff0000\"/>"))
            .Picture("fixture", "wall", FixtureSvg.Solid(1100, 620, "#ff0000"))
            .Picture("fixture", "quartered_wall", FixtureSvg.Quarters(1100, 620))
            .Picture("other", "green", FixtureSvg.Solid(100, 100, "#00ff00"));
        Art = _folder.LoadArt();
    }

    public ArtLibrary Art { get; }

    public ArtPicture Quarters => Art.Find("fixture", "quarters")!;

    public ArtPicture Disc => Art.Find("fixture", "disc")!;

    public ArtPicture White => Art.Find("fixture", "white")!;

    public ArtPicture Corner => Art.Find("fixture", "corner")!;

    public ArtPicture Wall => Art.Find("fixture", "wall")!;

    public ArtPicture QuarteredWall => Art.Find("fixture", "quartered_wall")!;

    public ArtPicture OtherCollection => Art.Find("other", "green")!;

    public void Dispose() => _folder.Dispose();
}
