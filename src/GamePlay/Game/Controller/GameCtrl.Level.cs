using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Carom.Engine.Scene;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Data;
using GamePlay.Game.Obstacle;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.Controller;

/// <summary>Building a level: walls, obstacles and their hit points.</summary>
public sealed partial class GameCtrl
{
    /// <summary>The name of the object hand-placed pieces are put under.</summary>
    public const string ObstacleRootName = "ObstacleRoot";

    /// <summary>
    /// Builds the walls and obstacles of <paramref name="level"/> from its model record. A fresh
    /// build (a new level, or the very first game) gives every obstacle an equal share of the
    /// level's hit points and saves them; otherwise the saved hit points are restored, unless fewer
    /// are saved than the level has obstacles, in which case the level is built fresh. A level whose
    /// record or assets are missing is logged and replaced by a fresh build of the first model that
    /// can be built, so that the game goes on.
    /// </summary>
    private void InitLevel(int level, bool isNewLevel)
    {
        GameContext? ctx = context;
        if (ctx is null)
        {
            Log.Error("GameCtrl cannot build level " + level + " before it has a game context.");
            return;
        }

        UserManager user = UserManager.Ins;
        bool fresh = isNewLevel || user.IsFirseOpen.Value;
        int modelId = ModelData.GetModelId(level);
        ModelData? model = ModelData.GetById(modelId);
        List<BaseObstacle>? obstacles = model is null ? null : TryBuild(model);
        if (obstacles is null)
        {
            (model, obstacles) = BuildFallback(modelId);
            fresh = true;
            if (model is null)
            {
                Log.Error("No level model can be built: level " + level + " has no obstacles.");
                ClearLevelState();
                return;
            }

            string text = string.Format(CultureInfo.InvariantCulture, "Level {0} could not be loaded; playing another layout.", level);
            Log.Warning(text, "model " + model.ID + " stands in for model " + modelId + ".");
            GameWindows.Current.ShowToast(text);
        }

        currModel = model!;
        user.CurModelType.Value = currModel.IsModelHigh;
        int total = LevelHp.Total(level);
        ObservableList<int> saved = user.LevelObstacles;
        if (!fresh && saved.Count < obstacles!.Count)
        {
            Log.Warning("Level " + level + " has " + obstacles.Count + " obstacles but " + saved.Count + " saved hit points: it is built fresh.");
            fresh = true;
        }

        ctx.Obstacles.Clear();
        ctx.Balls.Clear();
        ctx.CurLevelHpTotal.Value = total;
        if (fresh)
        {
            saved.Clear();
            int share = LevelHp.Share(total, obstacles!.Count);
            foreach (BaseObstacle obstacle in obstacles)
            {
                obstacle.Hp.Value = share;
                ctx.Obstacles.Add(obstacle);
                saved.Add(share);
            }
        }
        else
        {
            for (int i = 0; i < obstacles!.Count; i++)
            {
                obstacles[i].Hp.Value = saved[i];
                ctx.Obstacles.Add(obstacles[i]);
            }
        }
    }

    /// <summary>The walls and obstacles of <paramref name="model"/>, or null (logged, nothing left behind) when an asset is missing or the model has no obstacle.</summary>
    private List<BaseObstacle>? TryBuild(ModelData model)
    {
        DestroyLevelObjects();
        currWall = TryInstantiate(model.WallPath, currGameRoot)?.Transform;
        if (currWall is null)
        {
            Log.Error("The walls \"" + model.WallPath + "\" of model " + model.ID + " are missing.");
            return null;
        }

        if (!(model.IsDefaultLevel ? BuildModel(model) : BuildLayout(model)))
        {
            DestroyLevelObjects();
            return null;
        }

        List<BaseObstacle> obstacles = currObsRoot!.SceneObject.GetComponentsInChildren<BaseObstacle>();
        if (obstacles.Count == 0)
        {
            Log.Error("Model " + model.ID + " has no obstacle: its level could never be won.");
            DestroyLevelObjects();
            return null;
        }

        return obstacles;
    }

    private bool BuildModel(ModelData model)
    {
        currObsRoot = TryInstantiate(model.ModelPath, currGameRoot)?.Transform;
        if (currObsRoot is null)
        {
            Log.Error("The obstacle model \"" + model.ModelPath + "\" of model " + model.ID + " is missing.");
            return false;
        }

        return true;
    }

    private bool BuildLayout(ModelData model)
    {
        var root = new SceneObject(ObstacleRootName);
        root.Transform.SetParent(currGameRoot, true);
        currObsRoot = root.Transform;
        LevelData? layout = LevelData.Get(model.ID);
        if (layout is null)
        {
            return false;
        }

        foreach (Path2Transform piece in layout.ObjPathAndTransform)
        {
            SceneObject? made = TryInstantiate(piece.Path, root.Transform);
            if (made is null)
            {
                Log.Error("The obstacle piece \"" + piece.Path + "\" of layout " + model.ID + " is missing.");
                return false;
            }

            made.Transform.LocalPosition = piece.Pos;
            made.Transform.LocalEulerAngles = piece.Angle;
            made.Transform.LocalScale = piece.Scale;
        }

        return true;
    }

    private (ModelData? Model, List<BaseObstacle>? Obstacles) BuildFallback(int failedId)
    {
        IReadOnlyDictionary<int, ModelData>? table = ModelData.Data;
        if (table is null)
        {
            return (null, null);
        }

        foreach (ModelData candidate in table.Values.Where(m => m.ID != failedId).OrderBy(m => m.ID))
        {
            if (TryBuild(candidate) is { } obstacles)
            {
                return (candidate, obstacles);
            }
        }

        return (null, null);
    }

    private void DestroyLevelObjects()
    {
        if (currObsRoot is not null)
        {
            SceneObject.DestroyImmediate(currObsRoot.SceneObject);
            currObsRoot = null;
        }

        if (currWall is not null)
        {
            SceneObject.DestroyImmediate(currWall.SceneObject);
            currWall = null;
        }
    }

    private void ClearLevelState()
    {
        currModel = null;
        if (context is not null)
        {
            context.Obstacles.Clear();
            context.Balls.Clear();
            context.CurLevelHpTotal.Value = 0f;
        }
    }
}
