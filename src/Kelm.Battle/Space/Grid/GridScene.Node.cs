namespace Kelm.Battle;

public sealed partial class GridScene
{
    /// <summary>An entity's place in the cells. A moved node waits in the dirty list until the next query.</summary>
    public sealed class Node(EntityComponent owner)
    {
        private GridScene? mScene;
        private GridCoord mGridCoord;

        // Kept while attached, so that a query reaches the entity without a visit to the component.
        private Entity? mEntity;

        public Entity Entity => mEntity ?? owner.entity;

        public bool Dirty { get; private set; }

        /// <summary>The last query that reported this node.</summary>
        internal int InvokeIndex { get; set; }

        public void Attach(GridScene scene, GridCoord coord)
        {
            (mScene, mGridCoord, InvokeIndex, mEntity) = (scene, coord, -1, owner.entity);
            scene.AddNode(coord, this);
        }

        public void Detach()
        {
            mScene?.RemoveNode(mGridCoord, this);
            mScene?.RemoveDirtyNode(this);
            (mScene, Dirty, mEntity) = (null, false, null);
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
    }
}
