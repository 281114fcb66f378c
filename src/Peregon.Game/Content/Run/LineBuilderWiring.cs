using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Trains;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>The line builder: the four pieces it moves ahead of the train, the station's dressing and the texture tables it draws from.</summary>
public static class LineBuilderWiring
{
    public static way_builder Build(Scene scene, LinePieces p, LineTrainRefs train, information_bar info, Control_angar depot,
        light_and_sound_station lights, final_result result)
    {
        var builder = scene.Create("line_builder").AddComponent<way_builder>();
        var station = p.Station;
        builder.trainFrontRadar = train.Front;
        builder.oborot = p.Turnaround.Oborot.Node;
        builder.tunnelStreight = p.Straight.Tunnel.Node;
        builder.tunnelWithTurn = p.Turn.Tunnel.Node;
        builder.station = station.Station.Node;
        builder.startPositionStrTunnel = p.Straight.StartPositionStrTunnel;
        builder.startPositionTunnelTurn = p.Turn.StartPositionTunnelTurn;
        builder.startPositionStation = station.StartPositionStation;
        builder.stationRend = station.Renderer;
        builder.final_script = result;
        builder.stationNameText = station.StationNameText;
        builder.inf_text = info;
        builder.ctrl_angar = depot;
        builder.light_oborot = lights;
        // The station is built dressed as line 1; the line dressing swaps in another line's finishes at the hand-over.
        var finishes = LineFinishes.For(1);
        Fill(builder.wallTexture, finishes.Walls);
        Fill(builder.platformTexture, finishes.Floors);
        Fill(builder.headerTexture, finishes.Headers);
        for (int i = 0; i < builder.standingPpl.Count && i < station.StandingPpl.Count; i++) builder.standingPpl[i] = station.StandingPpl[i];
        builder.colonna = station.Colonna;
        builder.header_lite = station.HeaderLite;
        builder.header_full = station.HeaderFull;
        builder.wall = station.Wall;
        builder.ads_lite = station.AdsLite;
        builder.columnMaterial = station.ColumnMaterial;
        builder.headerMaterial = station.HeaderMaterial;
        return builder;
    }

    /// <summary>Every slot of a table, taking the textures in turn.</summary>
    private static void Fill(List<Texture?> table, IReadOnlyList<Texture> textures)
    {
        for (int i = 0; i < table.Count; i++) table[i] = textures[i % textures.Count];
    }
}
