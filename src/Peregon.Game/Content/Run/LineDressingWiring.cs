/*
 * Creates the line_dressing object and gives its LineDressing component the station surfaces,
 * lights and bar it works on. The line builder and cab controls must be built first, since Build
 * takes both; the station renderer, column material and header material are the same ones the line
 * builder receives.
 */
using Peregon.Engine;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;

namespace Peregon.Game.Content.Run;

/// <summary>The line's dressing: at the hand-over it gives the station, its lights and the information bar the chosen line's look.</summary>
public static class LineDressingWiring
{
    public static LineDressing Build(Scene scene, RunScreenRefs ui, LinePieces p, Control_angar depot, way_builder builder, trainSystemsControl cab)
    {
        var dressing = scene.Create("line_dressing").AddComponent<LineDressing>();
        dressing.ctrl_angar = depot;
        dressing.builder = builder;
        dressing.stationRend = p.Station.Renderer;
        dressing.wallPanelMaterial = p.Assets.WallPanelMaterial;
        dressing.columnMaterial = p.Station.ColumnMaterial;
        dressing.headerMaterial = p.Station.HeaderMaterial;
        dressing.boardMaterial = p.Assets.BoardMaterial;
        dressing.graniteMaterial = p.Assets.GraniteMaterial;
        // Copies the list, so lights added to the station's own list later would not reach the
        // dressing.
        dressing.stationLights = new List<LightSource?>(p.Station.Lights);
        dressing.barBackground = ui.InformationBar.GetComponent<Image>();
        dressing.barText = ui.InformationText;
        dressing.cab = cab;
        return dressing;
    }
}
