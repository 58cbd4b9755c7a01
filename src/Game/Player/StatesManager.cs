using System.Collections;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

/// <summary>
/// Keeps exactly one character stage visible and moves one stage up or down when the size leaves
/// the current stage's range; forwards the player's movement to the current stage. Sits on the
/// character's root next to the melting manager. Main thread.
/// </summary>
public sealed class StatesManager : Component
{
    private CharacterState[] _characterStates = [];

    [NotCopied] private MeltingManager? _meltingManager;
    [NotCopied] private PlayerController? _playerController;
    [NotCopied] private int _characterStateIndex;

    /// <summary>The stages, smallest first; their size ranges come from the melting manager before the first frame.</summary>
    public CharacterState[] CharacterStates
    {
        get => _characterStates;
        set => _characterStates = value ?? [];
    }

    public int CharacterStateIndex => _characterStateIndex;

    public CharacterState? CurrentCharacterState =>
        (uint)_characterStateIndex < (uint)_characterStates.Length ? _characterStates[_characterStateIndex] : null;

    protected override void OnFirstFrame()
    {
        _meltingManager = GetComponent<MeltingManager>()
            ?? throw new InvalidOperationException($"The states manager on '{Name}' follows the size of a melting manager on the same object, and there is none.");
        _playerController = GameManager.PlayerController
            ?? throw new InvalidOperationException("The states manager follows the player controller, and the game has none.");
        // Optional: left empty, the stages are the character states below the character.
        if (_characterStates.Length == 0)
        {
            _characterStates = GetComponentsInChildren<CharacterState>(includeInactive: true);
        }
        for (int i = 0; i < _characterStates.Length; i++)
        {
            CharacterState state = _characterStates[i];
            state.SizeValueRange = _meltingManager.StageRange(i, _characterStates.Length);
            state.SceneObject.SetActive(false);
            state.Init();
        }

        _playerController.OnStartedMoving += StartMoving;
        _playerController.OnStoppedMoving += StopMoving;
        _playerController.OnMoving += Move;
        _meltingManager.OnSizeValueChanged += CheckStateChange;
        GameEventsManager events = GameManager.GameEvents
            ?? throw new InvalidOperationException("The states manager resets with the game's events hub, and there is none.");
        events.OnReset += DoReset;
        events.OnEndLevel += DoEndLevel;

        DoReset();
    }

    /// <summary>Back to the largest stage, blended for the character's size (its start size once the melting manager has reset).</summary>
    public void DoReset()
    {
        StopAllRoutines();
        if (_characterStates.Length == 0)
        {
            return;
        }
        _characterStateIndex = _characterStates.Length - 1;
        for (int i = 0; i < _characterStates.Length; i++)
        {
            CharacterState state = _characterStates[i];
            state.SceneObject.SetActive(i == _characterStateIndex);
            state.DoReset();
        }
        _characterStates[_characterStateIndex].DoBlend(_meltingManager?.SizeValue ?? 0f);
    }

    public void DoEndLevel() => CurrentCharacterState?.DoEndLevel();

    public void StartMoving() => CurrentCharacterState?.StartMoving();

    public void StopMoving() => CurrentCharacterState?.StopMoving();

    public void Move() => CurrentCharacterState?.Move();

    /// <summary>Moves at most one stage when the size left the current range, then blends the current stage.</summary>
    public void CheckStateChange(float sizeValue)
    {
        if (GameManager.CurrentGameStep == GameStep.Menu || CurrentCharacterState is not { } current)
        {
            return;
        }
        if (sizeValue > current.SizeValueRange.Y && _characterStateIndex < _characterStates.Length - 1)
        {
            ChangeState(_characterStateIndex + 1);
        }
        else if (sizeValue < current.SizeValueRange.X && _characterStateIndex > 0)
        {
            ChangeState(_characterStateIndex - 1);
        }
        CurrentCharacterState!.DoBlend(sizeValue);
    }

    /// <summary>Switches to the stage at <paramref name="newIndex"/>: at once, or after the old stage's delay when growing during the level.</summary>
    public void ChangeState(int newIndex)
    {
        CharacterState current = _characterStates[_characterStateIndex];
        CharacterState next = _characterStates[newIndex];
        GameManager.GameEvents?.StageChanged(newIndex > _characterStateIndex);
        if (current.DisappearingDelay > 0f && newIndex > _characterStateIndex && GameManager.CurrentGameStep != GameStep.EndLevel)
        {
            StartRoutine(ChangeStateCrt(current.DisappearingDelay, current, next));
            _characterStateIndex = newIndex;
            return;
        }
        next.ActivateState(fromBiggerState: _characterStateIndex > newIndex);
        current.DeactivateState(toBiggerState: _characterStateIndex < newIndex);
        _characterStateIndex = newIndex;
    }

    /// <summary>The old stage goes (after its delay, popping its objects), then the new one shows.</summary>
    public IEnumerator ChangeStateCrt(float delay, CharacterState oldState, CharacterState newState)
    {
        oldState.DeactivateState(toBiggerState: true);
        yield return new WaitForSeconds(delay);
        newState.ActivateState(fromBiggerState: false);
    }

}
