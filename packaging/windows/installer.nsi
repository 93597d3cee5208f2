; The Windows installer: a per-user install that needs no administrator rights.
;   program      %LOCALAPPDATA%\Programs\Quillmere (the folder Windows keeps for per-user programs)
;   Start menu   %APPDATA%\Microsoft\Windows\Start Menu\Programs\Quillmere.lnk
;   Apps & features  HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Quillmere
; The save (%APPDATA%\Quillmere) and the log (%LOCALAPPDATA%\Quillmere\Logs) belong to the player:
; neither the installer nor the uninstaller touches them, so uninstalling keeps the save and
; installing over an older version finds it again.
; Built by packaging/windows/build.sh, which defines VERSION, SOURCE (the published program),
; OUTFILE and the two generated lists of the program's files (FILES and UNFILES).

Unicode true
; Wine as packaged for 64-bit Debian runs 64-bit programs only, and the game is 64-bit anyway.
Target amd64-unicode
SetCompressor /SOLID lzma
RequestExecutionLevel user
ManifestDPIAware true

!include "MUI2.nsh"
!include "FileFunc.nsh"
!include "LogicLib.nsh"

!define PRODUCT "Quillmere"
!define EXE "Quillmere.exe"
!define UNINSTALLER "uninstall.exe"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${PRODUCT}"
; The game's own "Start when I log in" switch writes this value; uninstalling removes it.
!define RUN_KEY "Software\Microsoft\Windows\CurrentVersion\Run"

Name "${PRODUCT}"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\${PRODUCT}"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
BrandingText "${PRODUCT} ${VERSION}"

VIProductVersion "${VERSION}.0"
VIFileVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "${PRODUCT}"
VIAddVersionKey /LANG=0 "FileDescription" "${PRODUCT} installer"
VIAddVersionKey /LANG=0 "CompanyName" "${PRODUCT}"
VIAddVersionKey /LANG=0 "LegalCopyright" "${PRODUCT}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"

; Our own art down the side of the first and last pages (made by tools/Icon with the icon).
!define MUI_WELCOMEFINISHPAGE_BITMAP "installer-side.bmp"
!define MUI_ICON "quillmere.ico"
!define MUI_UNICON "quillmere.ico"
!define MUI_ABORTWARNING
!define MUI_FINISHPAGE_RUN "$INSTDIR\${EXE}"

!insertmacro MUI_PAGE_WELCOME
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES

; The game's ten languages; the pages follow the player's Windows language, English otherwise.
!insertmacro MUI_LANGUAGE "English"
!insertmacro MUI_LANGUAGE "SimpChinese"
!insertmacro MUI_LANGUAGE "TradChinese"
!insertmacro MUI_LANGUAGE "French"
!insertmacro MUI_LANGUAGE "German"
!insertmacro MUI_LANGUAGE "Japanese"
!insertmacro MUI_LANGUAGE "Spanish"
!insertmacro MUI_LANGUAGE "Portuguese"
!insertmacro MUI_LANGUAGE "PortugueseBR"
!insertmacro MUI_LANGUAGE "Arabic"
!insertmacro MUI_LANGUAGE "Russian"

; What the installer says itself, in the game's languages (the pages' own texts come with NSIS).
LangString StillRunning ${LANG_ENGLISH} "Quillmere is running. Close it, then choose Retry."
LangString StillRunning ${LANG_SIMPCHINESE} "Quillmere 正在运行。请先关闭它，然后选择“重试”。"
LangString StillRunning ${LANG_TRADCHINESE} "Quillmere 正在執行。請先關閉它，然後選擇「重試」。"
LangString StillRunning ${LANG_FRENCH} "Quillmere est ouvert. Fermez-le, puis choisissez Réessayer."
LangString StillRunning ${LANG_GERMAN} "Quillmere läuft noch. Schließen Sie es und wählen Sie dann „Wiederholen“."
LangString StillRunning ${LANG_JAPANESE} "Quillmere が実行中です。終了してから「再試行」を選んでください。"
LangString StillRunning ${LANG_SPANISH} "Quillmere está abierto. Ciérrelo y elija Reintentar."
LangString StillRunning ${LANG_PORTUGUESE} "O Quillmere está aberto. Feche-o e escolha Repetir."
LangString StillRunning ${LANG_PORTUGUESEBR} "O Quillmere está aberto. Feche-o e escolha Tentar novamente."
LangString StillRunning ${LANG_ARABIC} "Quillmere قيد التشغيل. أغلقه، ثم اختر إعادة المحاولة."
LangString StillRunning ${LANG_RUSSIAN} "Quillmere запущен. Закройте его и нажмите «Повторить»."

; A running game holds its program open: files it uses cannot be replaced or removed. Opening the
; program for writing fails exactly then, so ask the player to close it (a silent run just fails).
!macro WaitUntilClosed
  ${If} ${FileExists} "$INSTDIR\${EXE}"
    retry_open:
    ClearErrors
    FileOpen $0 "$INSTDIR\${EXE}" a
    ${If} ${Errors}
      IfSilent 0 +3
        SetErrorLevel 2
        Abort
      MessageBox MB_RETRYCANCEL|MB_ICONEXCLAMATION "$(StillRunning)" /SD IDCANCEL IDRETRY retry_open
      SetErrorLevel 2
      Abort
    ${EndIf}
    FileClose $0
  ${EndIf}
!macroend

Section "${PRODUCT}"
  SetShellVarContext current
  !insertmacro WaitUntilClosed

  ; An earlier version's own uninstaller removes exactly the files that version put here (its list
  ; may differ from this one's), and never the save. It runs in place and waits ("_?=").
  ; The old uninstaller also removes the start-at-log-in value; an update keeps the player's choice.
  ReadRegStr $R0 HKCU "${RUN_KEY}" "${PRODUCT}"
  ${If} ${FileExists} "$INSTDIR\${UNINSTALLER}"
    ExecWait '"$INSTDIR\${UNINSTALLER}" /S _?=$INSTDIR'
    Delete "$INSTDIR\${UNINSTALLER}"
  ${EndIf}
  ${If} $R0 != ""
    WriteRegStr HKCU "${RUN_KEY}" "${PRODUCT}" $R0
  ${EndIf}

  !include "${FILES}"
  WriteUninstaller "$INSTDIR\${UNINSTALLER}"

  CreateShortcut "$SMPROGRAMS\${PRODUCT}.lnk" "$INSTDIR\${EXE}" "" "$INSTDIR\${EXE}" 0

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${PRODUCT}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\${EXE},0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${PRODUCT}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\${UNINSTALLER}"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\${UNINSTALLER}" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" $0
SectionEnd

Section "Uninstall"
  SetShellVarContext current
  !insertmacro WaitUntilClosed
  Delete "$SMPROGRAMS\${PRODUCT}.lnk"
  ; Only the files this version installed, then its folders if they are empty: a folder the player
  ; chose may hold other things, and nothing else of theirs is removed.
  !include "${UNFILES}"
  Delete "$INSTDIR\${UNINSTALLER}"
  RMDir "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  DeleteRegValue HKCU "${RUN_KEY}" "${PRODUCT}"
SectionEnd

Function .onInit
  SetShellVarContext current
FunctionEnd

Function un.onInit
  SetShellVarContext current
FunctionEnd
