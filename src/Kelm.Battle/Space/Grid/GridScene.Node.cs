namespace Kelm.Battle;

/// <summary>Which of the cells' nodes a query reports.</summary>
public enum GridNodes
{
    All,

    /// <summary>The hit circles of heroes, NPCs and the map's points, which sights and skills look for.</summary>
    Bodies,

    /// <summary>The grass areas.</summary>
    Grass,
}

public sealed partial class GridScene
{
    /// <summary>An entity's place in the cells. A moved node waits in the dirty list until the next query.</summary>
    public sealed class Node(EntityComponent owner)
    {
        private GridScene? mScene;
        private GridCoord mGridCoord;

        // Kept while attached, so that a query reaches the entity without a visit to the component.
        private Entity? mEntity;

        // What the node's entries say of it, worked out as it attaches and again when its side is set.
        private Tags mTags;

        public Entity Entity => mEntity ?? owner.entity;

        public bool Dirty { get; private set; }

        /// <summary>A grass area's outline rather than a body's hit circle.</summary>
        internal bool IsGrass { get; } = owner is GrassCollision;

        internal Tags Tags => mTags;

        /// <summary>Names the node in its cells while it is attached.</summary>
        internal int Id { get; private set; } = -1;

        public void Attach(GridScene scene, GridCoord coord)
        {
            (mScene, mGridCoord, mEntity) = (scene, coord, owner.entity);
            mTags = TagsNow();
            Id = scene.TakeId(this);
            scene.AddNode(coord, this);
        }

        public void Detach()
        {
            if (mScene is { } scene && scene.Holds(this))
            {
                scene.RemoveNode(mGridCoord, this);
                scene.RemoveDirtyNode(this);
                scene.FreeId(this);
            }
            (mScene, Dirty, mEntity, Id) = (null, false, null, -1);
        }

        /// <summary>
        /// Tells the node's entries again which sides may spot it. Its entity's kind never changes, its side only as
        /// the entity is made, often after the node attached.
        /// </summary>
        public void SideChanged()
        {
            if (mScene is { } scene && scene.Holds(this) && TagsNow() is var tags && tags != mTags)
            {
                mTags = tags;
                scene.RetagNode(mGridCoord, this);
            }
        }

        public void SetDirty()
        {
            if (mScene is null || Dirty)
            {
                return;
            }

            Dirty = true;
            mScene.mDirtyNodes.Add(this);
        }

        internal void Update()
        {
            Dirty = false;
            var coord = Entity.entityCollision.UpdateHitShape();
            if (coord == mGridCoord)
            {
                return;
            }

            mScene?.RemoveNode(mGridCoord, this);
            mScene?.AddNode(coord, this);
            mGridCoord = coord;
        }

        private Tags TagsNow()
        {
            if (IsGrass)
            {
                return Tags.Grass;
            }

            var tags = Tags.Body;
            for (var side = FactionType.Team1; side <= SpottingSides; side++)
            {
                if (TargetSearcher.MaySpot(Entity, side))
                {
                    tags |= SpottedBy(side);
                }
            }
            return tags;
        }
    }
}
