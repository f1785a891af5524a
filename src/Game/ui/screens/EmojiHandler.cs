/*
 * Shows the sprite at an index and fires the animator's show trigger; the enum overload casts to
 * that index, so sprites must follow the enum's order.
 */
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Pops an emoji picture above a character.</summary>
public class EmojiHandler : Behaviour
{
    public enum EMOJI
    {
        IN_LOVE = 0,
        HAPPY = 1,
        SAD = 2,
        ANGRY = 3,
        AWWW = 4,
    }

    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    public Sprite?[] sprites = [];

    public void TriggerEmoji(int index)
    {
        // With three sprites, ANGRY (3) is ignored and nothing plays.
        if (index < 0 || index >= sprites.Length) return;
        if (spriteRenderer != null) spriteRenderer.sprite = sprites[index];
        animator?.SetTrigger("show");
    }

    public void TriggerEmoji(EMOJI emoji) => TriggerEmoji((int)emoji);
}
