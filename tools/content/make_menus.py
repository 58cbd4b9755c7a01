#!/usr/bin/env python3
"""Writes the desktop windows of the game: the pause window and the settings window.

    python3 tools/content/make_menus.py

make_player.py places both on a canvas of their own in the first scene. Canvas units are those
of the other windows (a 1080 wide screen).
"""

from contentlib import *  # noqa: F401,F403

INK = "#20336BFF"


def rect(size, pos=(0, 0), anchor=(0.5, 0.5), pivot=(0.5, 0.5)):
    return comp("RectTransform", AnchorMin=list(anchor), AnchorMax=list(anchor), Pivot=list(pivot),
                SizeDelta=list(size), AnchoredPosition=list(pos))


def full():
    return comp("RectTransform", AnchorMin=[0, 0], AnchorMax=[1, 1], Pivot=[0.5, 0.5], SizeDelta=[0, 0], AnchoredPosition=[0, 0])


def text(name, value, size, pos=(0, 0), font=56, color=None, align="Center", outline=None):
    fields = dict(Value=value, FontSize=font, Alignment=align, WordWrap=False)
    if color:
        fields["Color"] = color
    if outline:
        fields["Effect"] = "Outline"
        fields["EffectColor"] = outline
    return obj(name, components=[rect(size, pos), comp("Text", **fields)])


def button(name, label, size, pos, sprite="ui-button-orange", font=72, outline="#7A2C04F0", children=None):
    kids = [obj("Label", components=[
        comp("RectTransform", AnchorMin=[0, 0], AnchorMax=[1, 1], Pivot=[0.5, 0.5], SizeDelta=[0, 0], AnchoredPosition=[0, 8]),
        comp("Text", Value=label, FontSize=font, Alignment="Center", WordWrap=False, Effect="Outline", EffectColor=outline)])]
    kids += children or []
    return obj(name, components=[
        rect(size, pos),
        comp("Image", Sprite={"sprite": sprite}),
        comp("Button"),
        comp("ButtonUI"),
    ], children=kids)


def window(name, kind, fields, panel_size, title, ribbon_color, panel_children, extra=None):
    dim = obj("Dim", components=[full(), comp("Image", Color="#050A1EB4", PointerTarget=True)])
    ribbon = obj("Ribbon", components=[rect([880, 240], [0, 0], anchor=(0.5, 1)),
                                       comp("Image", Sprite={"sprite": "ui-ribbon"}, Color=ribbon_color)],
                 children=[text("Title", title, [700, 110], [0, 20], font=76, outline="#10204AF0")])
    panel = obj("Panel", components=[rect(panel_size), comp("Image", Sprite={"sprite": "ui-panel"})],
                children=[ribbon] + panel_children)
    fields = dict(_canvas=ref("", "Canvas"), _canvasGroup=ref("", "InputGroup"), **fields)
    return obj(name, components=[full(), comp("Canvas", enabled=False), comp("InputGroup", Interactable=True),
                                 comp(kind, **fields)], children=[dim, panel] + (extra or []))


def pause_window():
    buttons = [
        button("Resume", "Resume", [560, 170], [0, 130], sprite="ui-button-green", outline="#0E5A2AF0"),
        button("Settings", "Settings", [560, 170], [0, -70]),
        button("Quit", "Quit", [560, 170], [0, -270]),
        text("Hint", "Esc or Start to go on, arrows to choose", [720, 60], [0, -380], font=34, color=INK),
    ]
    return window("PauseWindow", "PauseWindow", dict(
        _resumeButton=ref("Panel/Resume", "ButtonUI"),
        _settingsButton=ref("Panel/Settings", "ButtonUI"),
        _quitButton=ref("Panel/Quit", "ButtonUI"),
    ), [820, 920], "Paused", "#6FA8FFFF", buttons)


def volume_row(name, label, y):
    """One row object (what grows when the row is selected) holding the label, the value, the bar and its steps."""
    bar = obj("Bar", components=[rect([460, 48], [0, -50]), comp("Image", Sprite={"sprite": "ui-bar"}, Color="#20336B40")],
              children=[obj("Fill", components=[full(), comp("Image", Sprite={"sprite": "ui-bar"}, Color="#4DA6FFFF",
                                                             FillMethod="Horizontal", FillOrigin="Left", FillAmount=0.7)])])
    return obj(name, components=[rect([800, 200], [0, y])], children=[
        text("Label", label, [360, 70], [-170, 40], color=INK, align="Left"),
        text("Value", "70%", [200, 70], [260, 40], color=INK, align="Right"),
        button("Down", "-", [110, 110], [-330, -50], font=80),
        bar,
        button("Up", "+", [110, 110], [330, -50], font=80),
    ])


def toggle_row(name, label, y):
    value = text("Value", "Off", [180, 80], [220, 8], font=60, outline="#7A2C04F0")
    row = button(name, label, [700, 140], [0, y], font=60, children=[value])
    # The label sits left, the state right, on the one button.
    row["children"][0]["components"][0]["fields"]["AnchoredPosition"] = [-90, 8]
    return row


def settings_window():
    rows = [
        volume_row("Music", "Music", 330),
        volume_row("Effects", "Effects", 110),
        toggle_row("FullScreen", "Full screen", -110),
        toggle_row("Guides", "Guides", -280),
        button("Back", "Back", [480, 160], [0, -470], sprite="ui-button-green", outline="#0E5A2AF0"),
    ]
    return window("SettingsWindow", "SettingsWindow", dict(
        _musicRow=ref("Panel/Music", "RectTransform"),
        _musicDownButton=ref("Panel/Music/Down", "ButtonUI"),
        _musicUpButton=ref("Panel/Music/Up", "ButtonUI"),
        _musicBar=ref("Panel/Music/Bar/Fill", "Image"),
        _musicValue=ref("Panel/Music/Value", "Text"),
        _effectsRow=ref("Panel/Effects", "RectTransform"),
        _effectsDownButton=ref("Panel/Effects/Down", "ButtonUI"),
        _effectsUpButton=ref("Panel/Effects/Up", "ButtonUI"),
        _effectsBar=ref("Panel/Effects/Bar/Fill", "Image"),
        _effectsValue=ref("Panel/Effects/Value", "Text"),
        _fullScreenButton=ref("Panel/FullScreen", "ButtonUI"),
        _fullScreenValue=ref("Panel/FullScreen/Value", "Text"),
        _guidesButton=ref("Panel/Guides", "ButtonUI"),
        _guidesValue=ref("Panel/Guides/Value", "Text"),
        _backButton=ref("Panel/Back", "ButtonUI"),
    ), [900, 1180], "Settings", "#6FA8FFFF", rows)


def main_menus():
    write("templates/ui/pause-window.json", pause_window())
    write("templates/ui/settings-window.json", settings_window())


if __name__ == "__main__":
    main_menus()
