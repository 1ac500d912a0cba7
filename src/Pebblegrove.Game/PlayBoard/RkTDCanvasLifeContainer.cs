using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The world HUD's row of life icons: one image per life, in the order of the hierarchy.</summary>
public sealed class RkTDCanvasLifeContainer : Behaviour
{
    /// <summary>The look of a life left and of a life lost; set by the scene.</summary>
    public Sprite? lifeActiveSprite { get; set; }
    public Sprite? lifeInactiveSprite { get; set; }
    public Image[] arrLifeImg { get; private set; } = [];

    protected override void Awake()
    {
        var kids = Node.Children;
        var images = new List<Image>(kids.Count);
        for (int i = 0; i < kids.Count; i++)
        {
            var img = kids[i].GetComponent<Image>();
            if (img != null) images.Add(img);
        }
        arrLifeImg = images.ToArray();
    }

    /// <summary>The first icons show a life left; the others keep their look.</summary>
    public void SetLife(int currLifeCount)
    {
        int n = Math.Min(currLifeCount, arrLifeImg.Length);
        for (int i = 0; i < n; i++) arrLifeImg[i].Sprite = lifeActiveSprite;
    }

    /// <summary>The icon of the life just lost: at the index of the lives left.</summary>
    public void ReduceLife(int currLifeCount)
    {
        if (currLifeCount < 0 || currLifeCount >= arrLifeImg.Length) return;
        arrLifeImg[currLifeCount].Sprite = lifeInactiveSprite;
    }
}
