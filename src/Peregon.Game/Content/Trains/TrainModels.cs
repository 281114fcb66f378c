using Peregon.Engine;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>The six built train models, in the carousel's terms and in the depot's child order.</summary>
public sealed record TrainModelSet(
    TrainModelRefs R143, TrainModelRefs M717, TrainModelRefs M760, TrainModelRefs M720, TrainModelRefs M707, TrainModelRefs M7176)
{
    /// <summary>In the order their cars stand among the depot's children.</summary>
    public IReadOnlyList<TrainModelRefs> All => new[] { R143, M717, M760, M720, M707, M7176 };

    /// <summary>The model with the given id, or null.</summary>
    public TrainModelRefs? ById(string id)
    {
        foreach (var m in All) if (m.ModelId == id) return m;
        return null;
    }
}

/// <summary>Builds every train model once, for the scene that holds the depot and the line.</summary>
public static class TrainModels
{
    /// <summary>
    /// Builds all six models and puts their twelve cars under <paramref name="depotParent"/> as
    /// consecutive children, head car first, each model's head car at its catalogue's depot child.
    /// The cars are left at their line poses relative to their parent; the depot places them on its tracks.
    /// </summary>
    public static TrainModelSet BuildAll(Node depotParent)
    {
        var r143 = ModelR143.Build(depotParent);
        var m717 = Model717.Build(depotParent);
        var m760 = Model760.Build(depotParent);
        var m720 = Model720.Build(depotParent);
        var m707 = Model707.Build(depotParent);
        var m7176 = Model7176.Build(depotParent);
        return new TrainModelSet(r143, m717, m760, m720, m707, m7176);
    }

    /// <summary>Builds one model's two cars under <paramref name="parent"/>.</summary>
    public static TrainModelRefs Build(TrainModel model, Node parent)
    {
        if (model == TrainCatalogue.R143) return ModelR143.Build(parent);
        if (model == TrainCatalogue.M717) return Model717.Build(parent);
        if (model == TrainCatalogue.M760) return Model760.Build(parent);
        if (model == TrainCatalogue.M720) return Model720.Build(parent);
        if (model == TrainCatalogue.M707) return Model707.Build(parent);
        if (model == TrainCatalogue.M7176) return Model7176.Build(parent);
        throw new ArgumentException($"no builder for {model}", nameof(model));
    }
}
