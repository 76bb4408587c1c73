using engine;
using voskador.core;

namespace pomdrift.gallery;

/// <summary>
/// The carousel's idle creatures. A number of them are made when the gallery is bound, so that scrolling takes
/// and gives back creatures without making any; the pool only grows, and its creatures live as long as the scene.
/// </summary>
public class GalleryCharacterPool : Component
{
    public int initalBufferSize = 6;
    public Transform? charactersParent;
    /// <summary>Makes the view of a new creature under the parent and binds it; the scene supplies it.</summary>
    [NonSerialized] public Func<PomletGalleryCharacter, Transform?, PomletGalleryBehaviour>? characterTemplate;
    [NonSerialized] private Stack<PomletGalleryCharacter>? characters;

    /// <summary>How many creatures the pool has made since it was created.</summary>
    public int CreatedCount { get; private set; }
    public int IdleCount => characters?.Count ?? 0;

    public void Init()
    {
        if (characters is not null) return;
        characters = new Stack<PomletGalleryCharacter>(initalBufferSize);
        for (int i = 0; i < initalBufferSize; i++) characters.Push(CreateCharacter());
    }

    public PomletGalleryCharacter CreateCharacter()
    {
        var character = new PomletGalleryCharacter();
        CreatedCount++;
        if (characterTemplate is null)
        {
            Vosklogger.Error(Gallery.LOG, "The gallery's creature pool has no creature template; its creatures are not drawn");
            return character;
        }
        var view = characterTemplate(character, charactersParent);
        view.Object.SetActive(false);
        return character;
    }

    public PomletGalleryCharacter RequestCharacter(Transform? parent)
    {
        characters ??= new Stack<PomletGalleryCharacter>();
        var character = characters.Count > 0 ? characters.Pop() : CreateCharacter();
        character.Use(parent);
        return character;
    }

    public void ReleaseCharacter(PomletGalleryCharacter character)
    {
        character.Release(charactersParent);
        (characters ??= new Stack<PomletGalleryCharacter>()).Push(character);
    }
}
