/*
 * Draws contact sheets through the shared window host and inspects the resulting images. One test
 * asks for the officer's sheet and probes the pixels cell by cell; the other asks for a clip the
 * character lacks and expects no image, only its name. A drawn sheet is native raylib memory owned
 * by the caller, hence the unload in a finally block.
 */
using Lightfinger.Desktop;
using Lightfinger.Tests.Characters;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lightfinger.Tests.Desktop;

/// <summary>The contact sheet draws the officer in every cell, and refuses clip names he lacks.</summary>
[Collection(WindowCollection.Name)]
public sealed class ContactSheetTests(WindowFixture fixture)
{
    [WindowFact]
    public void OfficerSheet_EveryCellShowsHisUniform()
    {
        const int times = 3;
        var officer = CharacterTemplateTests.Load("officer");

        // An empty clip list still yields rows; the out parameter gives their names, one per row
        // of cells, used below for the sheet's height and the failure message.
        var drawn = ContactSheet.Draw(fixture.Host, officer, [], times, out var unknown, out var rows);

        Assert.Empty(unknown);
        var sheet = Assert.NotNull(drawn);
        try
        {
            // Exported before the size and colour checks, so the picture is there to look at when
            // one of them fails.
            Raylib.ExportImage(sheet, Path.Combine(WindowFixture.ShotDirectory, "sheet-officer.png"));
            Assert.Equal(times * ContactSheet.CellWidth, sheet.Width);
            Assert.Equal(rows.Count * ContactSheet.CellHeight, sheet.Height);
            for (var r = 0; r < rows.Count; r++)
            {
                for (var c = 0; c < times; c++)
                {
                    // A colour such as (40, 50, 90) counts: blue exceeds red by 50, red is under
                    // 90 and blue lies between 40 and 190.
                    var navy = Count(sheet, c * ContactSheet.CellWidth, r * ContactSheet.CellHeight, IsUniform);
                    Assert.True(navy > 1500, $"{rows[r]} at moment {c}: the officer's uniform should fill part of the cell ({navy} pixels)");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }

    [WindowFact]
    public void Sheet_WithAClipTheCharacterLacks_DrawsNothingAndNamesIt()
    {
        var drawn = ContactSheet.Draw(fixture.Host, CharacterTemplateTests.Load("humanoid"), ["Moonwalk"], 2, out var unknown, out var known);

        Assert.Null(drawn);
        Assert.Equal(["Moonwalk"], unknown);
        Assert.NotEmpty(known);
    }

    /// <summary>
    /// x0 and y0 are the cell's top left corner in sheet pixels. The whole cell must lie inside the
    /// image, as nothing is clipped here.
    /// </summary>
    private static int Count(Raylib_cs.Image image, int x0, int y0, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y0 + ContactSheet.CellHeight; y++)
        {
            for (var x = x0; x < x0 + ContactSheet.CellWidth; x++)
            {
                n += match(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    // Dark blue cloth under the game's light; the pale blue sky and the sand floor are far brighter.
    private static bool IsUniform(Color c) => c.B > c.R + 25 && c.R < 90 && c.B is > 40 and < 190;
}
